namespace Engine;

/// <summary>
/// One control that performs an action: a key (optionally with Alt held), a gamepad button, a direction of a gamepad
/// axis, or the secondary pointer button. Stored in the preferences by <see cref="Stored"/> and read back by
/// <see cref="TryParse"/>; shown to the player by <see cref="DisplayName"/>.
/// </summary>
public readonly record struct InputBinding
{
    public InputBindingKind Kind { get; private init; }

    public Key Key { get; private init; }

    /// <summary>A key binding that needs Alt held (Alt+Enter); a plain key binding does not match while Alt is held.</summary>
    public bool Alt { get; private init; }

    public GamepadButton Button { get; private init; }

    public GamepadAxis Axis { get; private init; }

    /// <summary>An axis binding's direction: +1 for right, up or a pulled trigger, -1 for left or down.</summary>
    public sbyte Direction { get; private init; }

    public static InputBinding None => default;

    public static InputBinding OfKey(Key key, bool alt = false) => new() { Kind = InputBindingKind.Key, Key = key, Alt = alt };

    /// <summary>A gamepad button; a trigger is its axis pulled past half way, whichever way the pad reports it.</summary>
    public static InputBinding OfButton(GamepadButton button) => button switch
    {
        GamepadButton.LeftTrigger => OfAxis(GamepadAxis.LeftTrigger, 1),
        GamepadButton.RightTrigger => OfAxis(GamepadAxis.RightTrigger, 1),
        _ => new() { Kind = InputBindingKind.GamepadButton, Button = button },
    };

    public static InputBinding OfAxis(GamepadAxis axis, int direction) =>
        new() { Kind = InputBindingKind.GamepadAxis, Axis = axis, Direction = (sbyte)(direction < 0 ? -1 : 1) };

    public static InputBinding SecondaryPointer => new() { Kind = InputBindingKind.SecondaryPointer };

    public bool IsNone => Kind == InputBindingKind.None;

    /// <summary>A keyboard binding (the keyboard column of the controls), as against a gamepad one.</summary>
    public bool IsKeyboard => Kind == InputBindingKind.Key;

    public bool IsGamepad => Kind is InputBindingKind.GamepadButton or InputBindingKind.GamepadAxis;

    /// <summary>The text kept in the preferences: "Space", "Alt+Return", "South", "RightTrigger+", "LeftY-" or "None".</summary>
    public string Stored => Kind switch
    {
        InputBindingKind.Key => Alt ? "Alt+" + Key : Key.ToString(),
        InputBindingKind.GamepadButton => Button.ToString(),
        InputBindingKind.GamepadAxis => Axis + (Direction < 0 ? "-" : "+"),
        InputBindingKind.SecondaryPointer => "SecondaryPointer",
        _ => "None",
    };

    /// <summary>Reads <see cref="Stored"/>'s form back: names only (a number is not a key), known values only.</summary>
    public static bool TryParse(string text, out InputBinding binding)
    {
        binding = None;
        if (text == "None") return true;
        if (text.StartsWith("Alt+", StringComparison.Ordinal))
        {
            if (!TryName(text.AsSpan(4), out Key altKey)) return false;
            binding = OfKey(altKey, alt: true);
            return true;
        }
        if (TryName(text, out Key key))
        {
            binding = OfKey(key);
            return true;
        }
        if (TryName(text, out GamepadButton button))
        {
            binding = OfButton(button);
            return true;
        }
        if (text.Length > 1 && text[^1] is '+' or '-' && TryName(text.AsSpan(0, text.Length - 1), out GamepadAxis axis))
        {
            binding = OfAxis(axis, text[^1] == '-' ? -1 : 1);
            return true;
        }
        return false;
    }

    private static bool TryName<T>(ReadOnlySpan<char> name, out T value) where T : struct, Enum
    {
        value = default;
        return name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out value)
            && Enum.IsDefined(value) && !(value is Key k && k == Key.None);
    }

    /// <summary>The control as the player reads it on screen: "Space", "Alt+Enter", "A", "RT", "LS Up", "Right-click"; empty for none.</summary>
    public string DisplayName => Kind switch
    {
        InputBindingKind.Key => Alt ? "Alt+" + KeyName(Key) : KeyName(Key),
        InputBindingKind.GamepadButton => ButtonName(Button),
        InputBindingKind.GamepadAxis => AxisName(Axis, Direction),
        InputBindingKind.SecondaryPointer => "Right-click",
        _ => "",
    };

    private static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1),
        Key.Return => "Enter",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Tab => "Tab",
        Key.Backspace => "Backspace",
        Key.Delete => "Delete",
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        Key.LeftShift => "Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Alt Gr",
        Key.BackQuote => "`",
        Key.Quote => "'",
        Key.Comma => ",",
        Key.Minus => "-",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Equals => "=",
        Key.LeftBracket => "[",
        Key.Backslash => "\\",
        Key.RightBracket => "]",
        _ => key.ToString(),
    };

    // By position, named as the most common pads print them.
    private static string ButtonName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.DPadUp => "D-Up",
        GamepadButton.DPadDown => "D-Down",
        GamepadButton.DPadLeft => "D-Left",
        GamepadButton.DPadRight => "D-Right",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Back => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.Guide => "Guide",
        GamepadButton.LeftStick => "LS Click",
        _ => "RS Click",
    };

    private static string AxisName(GamepadAxis axis, int direction) => axis switch
    {
        GamepadAxis.LeftX => direction < 0 ? "LS Left" : "LS Right",
        GamepadAxis.LeftY => direction < 0 ? "LS Down" : "LS Up",
        GamepadAxis.RightX => direction < 0 ? "RS Left" : "RS Right",
        GamepadAxis.RightY => direction < 0 ? "RS Down" : "RS Up",
        GamepadAxis.LeftTrigger => "LT",
        _ => "RT",
    };
}
