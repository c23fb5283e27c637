namespace Engine;

public sealed partial class InputActions
{
    private const string KeyPrefix = "controls.";
    private const int WarnedValueLength = 40;

    private StoredPreferences? _store;

    /// <summary>Actions the player can rebind (play and global ones), in the order a controls screen lists them.</summary>
    public static bool IsRebindable(InputAction action) => DefaultBindings.GroupOf(action) != InputActionGroup.Menu;

    /// <summary>The stored preference of the action's keyboard or gamepad bindings: "controls.fire.keyboard", "controls.fire.gamepad".</summary>
    public static string PreferenceKey(InputAction action, bool gamepad)
    {
        string name = action.ToString();
        return KeyPrefix + char.ToLowerInvariant(name[0]) + name[1..] + (gamepad ? ".gamepad" : ".keyboard");
    }

    /// <summary>
    /// Puts <paramref name="binding"/> in the action's <paramref name="slot"/> and stores it. A control already bound to an
    /// action it would collide with (see <see cref="InputActionGroup"/>) moves there from this slot's old control: the two
    /// swap. Returns the action that lost the control, or none. Throws for a menu action, or a binding of the wrong device
    /// for the slot.
    /// </summary>
    public InputAction? Rebind(InputAction action, int slot, InputBinding binding)
    {
        CheckSlot(slot);
        if (!IsRebindable(action)) throw new ArgumentException($"{action} is menu navigation, which is not rebindable.", nameof(action));
        bool padSlot = slot >= KeySlots;
        if (binding.IsNone || (padSlot ? !binding.IsGamepad : !binding.IsKeyboard))
            throw new ArgumentException($"A {(padSlot ? "gamepad" : "keyboard")} slot takes a {(padSlot ? "gamepad control" : "key")}.", nameof(binding));
        int at = (int)action * Slots + slot;
        var old = _bindings[at];
        if (old == binding) return null;
        InputAction? swapped = null;
        for (int other = 0; other < Count && swapped is null; other++)
        {
            var otherAction = (InputAction)other;
            if (!Collide(action, otherAction)) continue;
            for (int s = padSlot ? KeySlots : 0; s < (padSlot ? KeySlots + PadSlots : KeySlots); s++)
            {
                int i = other * Slots + s;
                if (i == at || !SameControl(_bindings[i], binding)) continue;
                SetBindingAt(i, old);
                if (other != (int)action) swapped = otherAction;
                Store(otherAction);
                break;
            }
        }
        SetBindingAt(at, binding);
        Store(action);
        return swapped;
    }

    /// <summary>Every action back to its standard bindings; the stored bindings are removed.</summary>
    public void ResetToDefaults()
    {
        for (int a = 0; a < Count; a++)
        {
            SetDefaults((InputAction)a);
            if (!IsRebindable((InputAction)a)) continue;
            _store?.DeleteKey(PreferenceKey((InputAction)a, gamepad: false));
            _store?.DeleteKey(PreferenceKey((InputAction)a, gamepad: true));
        }
    }

    /// <summary>Every action's bindings are its standard ones.</summary>
    public bool AreDefaults
    {
        get
        {
            for (int a = 0; a < Count; a++)
            {
                var defaults = DefaultBindings.For((InputAction)a);
                for (int s = 0; s < defaults.Length; s++)
                    if (_bindings[a * Slots + s] != defaults[s]) return false;
            }
            return true;
        }
    }

    /// <summary>Every binding read again from <paramref name="preferences"/>, the standard one where none is stored (a replay's own, and the player's after it).</summary>
    internal void Reload(StoredPreferences preferences)
    {
        for (int a = 0; a < Count; a++)
            if (IsRebindable((InputAction)a)) SetDefaults((InputAction)a);
        Load(preferences);
    }

    /// <summary>
    /// Reads the stored bindings once, when the runtime starts. A stored value that is not a list of this device's
    /// controls (one per slot, "None" for an empty one) reads as the default, with one warning naming its key.
    /// </summary>
    internal void Load(StoredPreferences preferences)
    {
        _store = preferences;
        for (int a = 0; a < Count; a++)
        {
            var action = (InputAction)a;
            if (!IsRebindable(action)) continue;
            LoadDevice(preferences, action, gamepad: false);
            LoadDevice(preferences, action, gamepad: true);
        }
    }

    private void LoadDevice(StoredPreferences preferences, InputAction action, bool gamepad)
    {
        string key = PreferenceKey(action, gamepad);
        if (!preferences.HasKey(key)) return;
        string stored = preferences.GetString(key, "\0");
        int first = gamepad ? KeySlots : 0, count = gamepad ? PadSlots : KeySlots;
        Span<InputBinding> read = stackalloc InputBinding[KeySlots + PadSlots];
        var parts = stored.Split(',');
        bool ok = parts.Length == count;
        for (int s = 0; ok && s < count; s++)
            ok = InputBinding.TryParse(parts[s].Trim(), out read[s]) && (read[s].IsNone || (gamepad ? read[s].IsGamepad : read[s].IsKeyboard));
        if (!ok)
        {
            string shown = stored.Length > WarnedValueLength ? stored[..WarnedValueLength] + "…" : stored;
            Log.Warning($"Stored control \"{key}\" is '{shown}', which is not {count} {(gamepad ? "gamepad controls" : "keys")}; using its default.");
            preferences.DeleteKey(key);
            return;
        }
        for (int s = 0; s < count; s++) SetBindingAt((int)action * Slots + first + s, read[s]);
    }

    private void Store(InputAction action)
    {
        if (_store is null) return;
        _store.SetString(PreferenceKey(action, gamepad: false), Describe(action, 0, KeySlots));
        _store.SetString(PreferenceKey(action, gamepad: true), Describe(action, KeySlots, PadSlots));
    }

    private string Describe(InputAction action, int first, int count)
    {
        var parts = new string[count];
        for (int s = 0; s < count; s++) parts[s] = _bindings[(int)action * Slots + first + s].Stored;
        return string.Join(",", parts);
    }

    // Play actions collide with each other; a global action collides with every rebindable one.
    private static bool Collide(InputAction a, InputAction b)
    {
        var ga = DefaultBindings.GroupOf(a);
        var gb = DefaultBindings.GroupOf(b);
        if (ga == InputActionGroup.Menu || gb == InputActionGroup.Menu) return false;
        return ga == gb || ga == InputActionGroup.Global || gb == InputActionGroup.Global;
    }

    private void SetDefaults(InputAction action)
    {
        var defaults = DefaultBindings.For(action);
        int a = (int)action;
        for (int s = 0; s < defaults.Length; s++) SetBindingAt(a * Slots + s, defaults[s]);
        SetBindingAt(a * Slots + PointerSlot, action == InputAction.Cancel ? InputBinding.SecondaryPointer : InputBinding.None);
    }

    private void SetBindingAt(int slot, InputBinding binding)
    {
        if (_bindings[slot] == binding) return;
        _bindings[slot] = binding;
        Version++;
        // The new control takes the slot over as it is now, without an edge: a key held while it is bound presses nothing.
        bool held = HeldNow(binding);
        if (_slotHeld[slot] == held) return;
        int a = slot / Slots;
        _slotHeld[slot] = held;
        bool now = false;
        for (int s = a * Slots; s < (a + 1) * Slots; s++) now |= _slotHeld[s];
        _held[a] = now;
    }
}
