namespace Engine.UI;

/// <summary>
/// An opacity for an element and everything under it: the effective opacity of a drawn element is the
/// product of every enabled <see cref="UIOpacity"/> on it and its ancestors up to the canvas, computed in layout.
/// </summary>
public sealed class UIOpacity : Behaviour
{
    /// <summary>Opacity, read within 0..1. Default 1.</summary>
    public float alpha = 1f;
}
