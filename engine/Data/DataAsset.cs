namespace Engine.Data;

/// <summary>
/// Base of designer-authored data assets (levels, weapon tables, settings, controllers). Loaded from a JSON
/// file under the assets folder, cached by path, shared by every reference to the same path.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's path relative to the assets folder without extension; none for assets made in code.</summary>
    public string? AssetPath { get; internal set; }

    /// <summary>Runs once after the loader has set the authored fields; validate or derive here.</summary>
    protected internal virtual void OnLoaded() { }
}
