using System.Numerics;
using Engine;
using Engine.Diagnostics;
using ImGuiNET;

namespace Convoy.App.Debug;

/// <summary>
/// The in-game debug panel (F1 or the backquote key): frame rate and frame time, the registered debug
/// options by category (properties as editable values, methods as buttons) and the tail of the log. While
/// hidden it costs nothing; while shown it formats its text each frame, which allocates (development only).
/// </summary>
internal sealed class DebugPanel : IDisposable
{
    private const int LogTail = 200;
    private static readonly Vector4 WarningColor = new(1f, 0.85f, 0.3f, 1f);
    private static readonly Vector4 ErrorColor = new(1f, 0.4f, 0.35f, 1f);

    private readonly ImGuiRenderer _gui;
    private readonly DebugOptionsRegistry _registry;
    private readonly FrameTimeHistory _frames = new(120);
    private bool _followLog = true;
    private Vector2 _windowAt, _windowSize;

    public DebugPanel(ImGuiRenderer gui, DebugOptionsRegistry registry)
    {
        _gui = gui;
        _registry = registry;
    }

    /// <summary>
    /// While false, no ImGui frame runs and its capture flags keep their last values, which is why
    /// the two properties below check this first.
    /// </summary>
    public bool Visible { get; set; }

    /// <summary>The panel is shown and has the mouse: the game should not see the pointer.</summary>
    public bool WantsMouse => Visible && _gui.WantsMouse;

    /// <summary>The panel is shown and a text field has the keyboard: the game should not see the keys.</summary>
    public bool WantsKeyboard => Visible && _gui.WantsKeyboard;

    /// <summary>
    /// Where the panel's window was last drawn, in the engine's pixels (origin lower left), for the engine to give the
    /// presses that begin on it to the panel alone; empty while hidden.
    /// </summary>
    public RectF Area(Vector2 dpiScale, int renderHeight)
    {
        if (!Visible || _windowSize == Vector2.Zero) return default;
        var lowerLeft = Input.ScreenPoint.ToEngine(_windowAt + new Vector2(0f, _windowSize.Y), dpiScale, renderHeight);
        return new RectF(lowerLeft.X, lowerLeft.Y, _windowSize.X * dpiScale.X, _windowSize.Y * dpiScale.Y);
    }

    /// <summary>
    /// Records while the panel is hidden too, so reopening it shows the frames just past.
    /// </summary>
    public void RecordFrame(float seconds)
    {
        _frames.Record(seconds);
    }

    public void Draw(float deltaTime, Input.InputCollector input, LogCapture log, in FrameStats stats)
    {
        if (!Visible) return;
        _gui.BeginFrame(deltaTime, input);
        ImGui.SetNextWindowPos(new Vector2(8, 8), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(ImGui.GetIO().DisplaySize.X - 16, ImGui.GetIO().DisplaySize.Y * 0.6f), ImGuiCond.FirstUseEver);
        bool open = ImGui.Begin("Debug");
        _windowAt = ImGui.GetWindowPos();
        _windowSize = ImGui.GetWindowSize();
        if (open)
        {
            DrawStats(stats);
            DrawOptions();
            DrawLog(log);
        }
        ImGui.End();
        _gui.EndFrame();
    }

    private void DrawStats(in FrameStats stats)
    {
        if (_frames.Count == 0)
        {
            ImGui.Text("measuring frames...");
            return;
        }
        var (average, worst) = _frames.Figures();
        // Both figures come from the same frames: raylib's own count times only its part of the frame and misses the
        // pacer's wait, so beside a capped frame time it read above the cap.
        ImGui.Text($"{1000f / MathF.Max(average, 0.001f):F1} fps ({average:F2} ms a frame on average), {worst:F2} ms worst, over the last {_frames.Count} frames");
        // An explicit width: a negative one (to the right edge) collapses the plot to a sliver in this ImGui version.
        ImGui.PlotLines("##frames", ref _frames.Values[0], _frames.Count, _frames.Oldest, "frame ms", 0f, MathF.Max(20f, worst * 1.25f),
            new Vector2(ImGui.GetContentRegionAvail().X, 48));
        ImGui.Text($"{stats.DrawCalls} meshes drawn, {stats.Particles} particles, {stats.UIItems} UI items");
    }

    private void DrawOptions()
    {
        // A header is drawn when the category differs from the previous option's, so a category
        // gets a single header only if the registry lists its options together.
        string? category = null;
        bool open = false;
        foreach (var option in _registry.Options)
        {
            if (option.Category != category)
            {
                category = option.Category;
                open = ImGui.CollapsingHeader(category, ImGuiTreeNodeFlags.DefaultOpen);
            }
            if (!open) continue;
            ImGui.PushID(option.GetHashCode());
            // An option that throws shows its message in red for that frame; the catch lets PopID
            // and the remaining options still run.
            try
            {
                DrawOption(option);
            }
            catch (Exception e)
            {
                ImGui.TextColored(ErrorColor, $"{option.Name}: {e.Message}");
            }
            ImGui.PopID();
        }
    }

    private static void DrawOption(DebugOption option)
    {
        if (option.Kind == DebugOptionKind.Action)
        {
            if (ImGui.Button(option.Name)) option.Invoke();
            return;
        }
        object? value = option.GetValue();
        if (!option.CanWrite)
        {
            ImGui.LabelText(option.Name, value?.ToString() ?? "(none)");
            return;
        }
        // The guards draw the widgets and are true only on an edit. An untouched bool, int, float
        // or string goes on to the empty case below, which keeps it from being drawn again as a
        // label; null matches no type and ends in the default.
        switch (value)
        {
            case bool b when ImGui.Checkbox(option.Name, ref b): option.SetValue(b); break;
            case int i when ImGui.DragInt(option.Name, ref i): option.SetValue(i); break;
            case float f when ImGui.DragFloat(option.Name, ref f, 0.01f): option.SetValue(f); break;
            case double d:
                // The drag widget edits a float. The double is written back only after a drag, so
                // an untouched one keeps its full precision.
                float fd = (float)d;
                if (ImGui.DragFloat(option.Name, ref fd, 0.01f)) option.SetValue((double)fd);
                break;
            case string s when ImGui.InputText(option.Name, ref s, 256): option.SetValue(s); break;
            case Enum e:
                DrawEnum(option, e);
                break;
            case bool or int or float or string:
                break;
            default:
                ImGui.LabelText(option.Name, value?.ToString() ?? "(none)");
                break;
        }
    }

    private static void DrawEnum(DebugOption option, Enum current)
    {
        if (!ImGui.BeginCombo(option.Name, current.ToString())) return;
        foreach (var candidate in Enum.GetValues(option.ValueType))
            if (ImGui.Selectable(candidate.ToString(), candidate.Equals(current))) option.SetValue(candidate);
        ImGui.EndCombo();
    }

    private void DrawLog(LogCapture log)
    {
        if (!ImGui.CollapsingHeader("Log", ImGuiTreeNodeFlags.DefaultOpen)) return;
        ImGui.Checkbox("Follow", ref _followLog);
        ImGui.BeginChild("log", new Vector2(0, 0), true, ImGuiWindowFlags.HorizontalScrollbar);
        var entries = log.Entries;
        // With 500 entries this starts at 300; with 50, Max keeps it at 0.
        for (int i = Math.Max(0, entries.Count - LogTail); i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Level)
            {
                case LogLevel.Error: ImGui.TextColored(ErrorColor, e.Message); break;
                case LogLevel.Warning: ImGui.TextColored(WarningColor, e.Message); break;
                default: ImGui.TextUnformatted(e.Message); break;
            }
        }
        // The cursor is past the last line here, so this scrolls to the bottom. It acts whenever
        // the view is higher up, so reading back needs Follow unticked.
        if (_followLog && ImGui.GetScrollY() < ImGui.GetScrollMaxY()) ImGui.SetScrollHereY(1f);
        ImGui.EndChild();
    }

    /// <summary>
    /// The panel owns the renderer it was given. The host calls this before closing the window,
    /// since the renderer unloads a texture.
    /// </summary>
    public void Dispose() => _gui.Dispose();
}
