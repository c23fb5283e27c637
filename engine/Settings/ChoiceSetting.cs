namespace Engine.Settings;

/// <summary>One of the values of <typeparamref name="T"/>, in declaration order, stored by name.</summary>
public sealed class ChoiceSetting<T> : Setting, IChoiceSetting where T : struct, Enum
{
    private static readonly T[] s_values = Enum.GetValues<T>();
    private readonly Func<T, string> _describe;
    private T _value;

    /// <param name="describe">The text the settings screen shows for a value.</param>
    public ChoiceSetting(string key, T defaultValue, Func<T, string> describe) : base(key)
    {
        ArgumentNullException.ThrowIfNull(describe);
        if (!Enum.IsDefined(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"Not a value of {typeof(T).Name}.");
        Default = defaultValue;
        _value = defaultValue;
        _describe = describe;
    }

    public T Default { get; }

    public IReadOnlyList<T> Choices => s_values;

    public T Value
    {
        get => _value;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Not a value of {typeof(T).Name}.");
            if (EqualityComparer<T>.Default.Equals(value, _value)) return;
            _value = value;
            Store?.SetString(Key, value.ToString());
            Raise();
        }
    }

    public override bool IsDefault => EqualityComparer<T>.Default.Equals(_value, Default);

    public override void Reset() => Value = Default;

    /// <summary>Moves to the next (or, with a negative <paramref name="steps"/>, an earlier) choice, wrapping around.</summary>
    public void Cycle(int steps)
    {
        int i = Array.IndexOf(s_values, _value);
        int n = s_values.Length;
        Value = s_values[((i + steps) % n + n) % n];
    }

    public override string Describe() => _describe(_value);

    internal override void Load(StoredPreferences preferences)
    {
        if (!preferences.HasKey(Key)) return;
        string stored = preferences.GetString(Key, "");
        // Names only: a number would parse as any value of the enum, named or not.
        if (stored.Length > 0 && !char.IsAsciiDigit(stored[0]) && stored[0] != '-'
            && Enum.TryParse<T>(stored, ignoreCase: false, out var value) && Enum.IsDefined(value))
        {
            _value = value;
            return;
        }
        WarnDamaged(stored.Length == 0 ? "not a name" : $"{LogText.Quote(stored)}, not one of {string.Join(", ", s_values)}");
        preferences.DeleteKey(Key);
    }
}
