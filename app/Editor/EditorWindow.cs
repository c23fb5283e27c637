namespace Convoy.App.Editor;

/// <summary>The window size the editor opens when the window is narrower: room for its panel beside the whole grid.</summary>
internal static class EditorWindow
{
    public const int Width = 1280;
    public const int Height = 800;
}
