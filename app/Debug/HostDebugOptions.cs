using Engine;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Convoy.App.Debug;

/// <summary>The host's own entries in the debug panel: game speed, debug lines, a screenshot button and the level editor.</summary>
internal sealed class HostDebugOptions
{
    private readonly EngineRuntime _runtime;
    private readonly DebugLines _lines;
    private readonly Action _screenshot;
    private readonly Action _levelEditor;

    public HostDebugOptions(EngineRuntime runtime, DebugLines lines, Action screenshot, Action levelEditor)
    {
        _runtime = runtime;
        _lines = lines;
        _screenshot = screenshot;
        _levelEditor = levelEditor;
    }

    /// <summary>Multiplies game time; 0 freezes the game, 1 is normal speed.</summary>
    [OptionCategory("Engine"), OptionSort(0)]
    public float TimeScale
    {
        get => _runtime.Timing.TimeScale;
        set => _runtime.Timing.TimeScale = Math.Clamp(value, 0f, 10f);
    }

    [OptionCategory("Engine"), OptionSort(1)]
    public bool ShowDebugLines
    {
        get => _lines.Enabled;
        set => _lines.Enabled = value;
    }

    [OptionCategory("Engine"), OptionSort(2)]
    public int FrameCount => _runtime.Timing.FrameCount;

    [OptionCategory("Engine"), OptionSort(3)]
    public void TakeScreenshot() => _screenshot();

    /// <summary>Edits the levels' formations on the grid (the same as starting with --editor).</summary>
    [OptionCategory("Engine"), OptionSort(4)]
    public void LevelEditor() => _levelEditor();
}
