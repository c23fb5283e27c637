using Engine.Data;

namespace Quarvel.Lite.Build;

/// <summary>
/// Holds the icon image the framework's build tooling uses; the running game never reads it. Images are
/// referred to by their path under the resources folder, as UI sprites are.
/// </summary>
public sealed class TempIconContainer : DataAsset
{
    [Authored] private string? _tempIcon = null;

    /// <summary>Resources path of the icon image (e.g. "Quarvel/TempIcon"); none when not set.</summary>
    public string? TempIcon => _tempIcon;
}
