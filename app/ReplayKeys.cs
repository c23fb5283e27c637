using Convoy.App.Input;
using Engine;
using Raylib_cs;

namespace Convoy.App;

/// <summary>
/// The watcher's own Pause and Speed up keys while a replay plays. The engine then holds the replay's recorded
/// bindings, so the player's are copied while the player plays (and before a replay named on the command line starts),
/// and the window's keys are read against that copy. The hints name the copied keys; they are made when the bindings
/// change, so a frame builds no text.
/// </summary>
internal sealed class ReplayKeys
{
    /// <summary>Leaves a paused replay. Fixed, as the menus' Enter is: it is the key that goes on from every screen.</summary>
    public const Key Leave = Key.Return;

    private readonly InputBinding[] _pause = new InputBinding[InputActions.KeySlots];
    private readonly InputBinding[] _fast = new InputBinding[InputActions.KeySlots];
    private int _boundVersion = -1;

    public ReplayKeys() => Bind(null);

    /// <summary>While playing: "ESC pause   TAB ×3", in the player's keys.</summary>
    public string PlayingHint { get; private set; } = "";

    /// <summary>While paused: "ENTER leave   ESC resume   TAB ×3", in the player's keys.</summary>
    public string PausedHint { get; private set; } = "";

    /// <summary>
    /// Copies the player's Pause and Speed up keys from <paramref name="actions"/> (none: the standard ones). An action
    /// left with no key keeps its standard key here, so a replay can always be paused and left.
    /// </summary>
    public void Bind(InputActions? actions)
    {
        if (actions is not null && actions.Version == _boundVersion) return;
        _boundVersion = actions?.Version ?? -1;
        Copy(actions, InputAction.Pause, _pause, Key.Escape);
        Copy(actions, InputAction.FastForward, _fast, Key.Tab);
        string pause = Names(_pause), fast = Names(_fast);
        PlayingHint = $"{pause}  pause   {fast}  ×{ReplayViewer.FastForward}";
        PausedHint = $"ENTER  leave   {pause}  resume   {fast}  ×{ReplayViewer.FastForward}";
    }

    /// <summary>What the watcher pressed in this frame, read from the window's keys.</summary>
    public ReplayViewer.Presses Read(InputCollector input)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        return new ReplayViewer.Presses(
            Pause: Pressed(input, _pause, alt),
            Fast: Pressed(input, _fast, alt),
            Leave: WasPressed(input, Leave),
            Continue: WasPressed(input, Key.Return) || WasPressed(input, Key.Space) || WasPressed(input, Key.Escape)
                || Raylib.IsMouseButtonPressed(MouseButton.Left));
    }

    private static void Copy(InputActions? actions, InputAction action, InputBinding[] into, Key fallback)
    {
        bool any = false;
        for (int slot = 0; slot < into.Length; slot++)
        {
            into[slot] = actions?.Binding(action, slot) ?? InputBinding.None;
            any |= into[slot].IsKeyboard;
        }
        if (!any) into[0] = InputBinding.OfKey(fallback);
    }

    private static string Names(InputBinding[] keys)
    {
        string names = "";
        foreach (var key in keys)
            if (key.IsKeyboard) names += (names.Length > 0 ? "/" : "") + key.DisplayName.ToUpperInvariant();
        return names;
    }

    private static bool Pressed(InputCollector input, InputBinding[] keys, bool alt)
    {
        foreach (var key in keys)
            if (key.IsKeyboard && key.Alt == alt && WasPressed(input, key.Key)) return true;
        return false;
    }

    // An engine key may come from more than one window key (Enter and the keypad's Enter).
    private static bool WasPressed(InputCollector input, Key key)
    {
        foreach (var (window, engine) in KeyMap.Pairs)
            if (engine == key && input.WasPressed(window)) return true;
        return false;
    }
}
