/*
 * Keeps one boolean in memory and passes it to the store only when it changes, while Load sets the
 * field directly, so reading a preference neither writes it back nor calls Raise.
 */
namespace Engine.Settings;

/// <summary>On or off, shown by a toggle; stored as 1 or 0.</summary>
public sealed class BoolSetting : Setting
{
    private bool _value;

    public BoolSetting(string key, bool defaultValue) : base(key)
    {
        Default = defaultValue;
        _value = defaultValue;
    }

    public bool Default { get; }

    public bool Value
    {
        get => _value;
        set
        {
            if (value == _value) return;
            // Assigned before Raise, so anything that runs sees the new value.
            _value = value;
            Store?.SetInt(Key, value ? 1 : 0);
            Raise();
        }
    }

    public override bool IsDefault => _value == Default;

    public override void Reset() => Value = Default;

    public override string Describe() => _value ? "ON" : "OFF";

    internal override void Load(StoredPreferences preferences)
    {
        if (!preferences.HasKey(Key)) return;
        int stored = preferences.GetInt(Key, int.MinValue);
        if (stored is 0 or 1)
        {
            _value = stored == 1;
            return;
        }
        // A stored 7 ends here: it is reported, its key is deleted and the current value stays.
        WarnDamaged(stored == int.MinValue ? "not a whole number" : stored + ", neither 0 nor 1");
        preferences.DeleteKey(Key);
    }
}
