using System.Text;

/// <summary>
/// Fills a prompt's placeholders with the controls the player has bound, for the device in use: "{Fire}" is the
/// action's first control ("{Fire:1}" its second, when it has one; "{Fire:all}" every control the device has for it, as
/// "Space or Enter"), "{Aim}" the four aiming directions as one name
/// ("Arrows", "WASD", "Left stick", or the four controls). A text written all in capitals gets its controls in
/// capitals too ("PRESS {Fire:1}" reads "PRESS ENTER").
/// </summary>
public static class PromptText
{
    private static readonly InputAction[] AimDirections = [InputAction.AimUp, InputAction.AimLeft, InputAction.AimDown, InputAction.AimRight];

    public static string Fill(string template, InputDevice device, InputActions actions)
    {
        if (template.IndexOf('{') < 0) return template;
        bool capitals = !HasLowerOutsideBraces(template);
        var text = new StringBuilder(template.Length + 16);
        for (int i = 0; i < template.Length; i++)
        {
            int close = template[i] == '{' ? template.IndexOf('}', i) : -1;
            string? name = close > i ? NameFor(template.AsSpan(i + 1, close - i - 1), device, actions) : null;
            if (name is null)
            {
                text.Append(template[i]);
                continue;
            }
            text.Append(capitals ? name.ToUpperInvariant() : name);
            i = close;
        }
        return text.ToString();
    }

    private static bool HasLowerOutsideBraces(string template)
    {
        bool inside = false;
        foreach (char c in template)
        {
            if (c == '{') inside = true;
            else if (c == '}') inside = false;
            else if (!inside && char.IsLower(c)) return true;
        }
        return false;
    }

    // Null for braces that name no action, which stay as they are written.
    private static string? NameFor(ReadOnlySpan<char> token, InputDevice device, InputActions actions)
    {
        int preferred = 0;
        bool all = false;
        int colon = token.IndexOf(':');
        if (colon >= 0)
        {
            all = token[(colon + 1)..].SequenceEqual("all");
            if (!all && !int.TryParse(token[(colon + 1)..], out preferred)) return null;
            token = token[..colon];
        }
        if (token.SequenceEqual("Aim")) return AimName(device, actions);
        if (!Enum.TryParse<InputAction>(token, ignoreCase: false, out var action) || !char.IsAsciiLetterUpper(token[0])) return null;
        if (all) return AllNames(action, device, actions);
        var binding = actions.PromptBinding(action, device, preferred);
        return binding.IsNone ? "—" : binding.DisplayName;
    }

    private static string AllNames(InputAction action, InputDevice device, InputActions actions)
    {
        bool gamepad = device == InputDevice.Gamepad;
        int first = gamepad ? InputActions.KeySlots : 0, count = gamepad ? InputActions.PadSlots : InputActions.KeySlots;
        string names = "";
        for (int slot = first; slot < first + count; slot++)
        {
            var binding = actions.Binding(action, slot);
            if (!binding.IsNone) names += (names.Length > 0 ? " or " : "") + binding.DisplayName;
        }
        return names.Length > 0 ? names : "—";
    }

    private static string AimName(InputDevice device, InputActions actions)
    {
        Span<InputBinding> b = stackalloc InputBinding[4];
        for (int i = 0; i < 4; i++) b[i] = actions.PromptBinding(AimDirections[i], device);
        if (Are(b, Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow)) return "Arrows";
        if (Are(b, Key.W, Key.A, Key.S, Key.D)) return "WASD";
        if (IsStick(b, GamepadAxis.LeftX, GamepadAxis.LeftY)) return "Left stick";
        if (IsStick(b, GamepadAxis.RightX, GamepadAxis.RightY)) return "Right stick";
        return $"{b[0].DisplayName}/{b[1].DisplayName}/{b[2].DisplayName}/{b[3].DisplayName}";
    }

    private static bool Are(ReadOnlySpan<InputBinding> b, Key up, Key left, Key down, Key right) =>
        b[0] == InputBinding.OfKey(up) && b[1] == InputBinding.OfKey(left) && b[2] == InputBinding.OfKey(down) && b[3] == InputBinding.OfKey(right);

    private static bool IsStick(ReadOnlySpan<InputBinding> b, GamepadAxis x, GamepadAxis y) =>
        b[0] == InputBinding.OfAxis(y, 1) && b[1] == InputBinding.OfAxis(x, -1) && b[2] == InputBinding.OfAxis(y, -1) && b[3] == InputBinding.OfAxis(x, 1);
}
