using System.Globalization;

namespace Engine.Settings;

/// <summary>A number within [<see cref="Min"/>, <see cref="Max"/>], moved in steps of <see cref="Step"/> by a slider.</summary>
public sealed class FloatSetting : Setting
{
    private float _value;

    public FloatSetting(string key, float defaultValue, float min, float max, float step) : base(key)
    {
        if (!(min <= defaultValue && defaultValue <= max)) throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"The default must lie within [{min}, {max}].");
        if (!(step > 0f)) throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be above 0.");
        Default = defaultValue;
        Min = min;
        Max = max;
        Step = step;
        _value = defaultValue;
    }

    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public float Step { get; }

    /// <summary>The value; setting it clamps to the range (NaN reads as the default).</summary>
    public float Value
    {
        get => _value;
        set
        {
            float v = float.IsNaN(value) ? Default : Math.Clamp(value, Min, Max);
            if (v == _value) return;
            _value = v;
            Store?.SetFloat(Key, v);
            Raise();
        }
    }

    /// <summary>Where the value lies in the range, 0..1.</summary>
    public float Fraction => Max > Min ? (_value - Min) / (Max - Min) : 0f;

    public override bool IsDefault => _value == Default;

    public override void Reset() => Value = Default;

    /// <summary>Moves the value by <paramref name="steps"/> steps, landing on the step grid.</summary>
    public void Nudge(int steps) => Value = Min + MathF.Round((_value - Min) / Step + steps) * Step;

    public override string Describe() => Max <= 1f && Min >= 0f
        ? (_value * 100f).ToString("0", CultureInfo.InvariantCulture) + "%"
        : _value.ToString("0.00", CultureInfo.InvariantCulture) + "×";

    internal override void Load(StoredPreferences preferences)
    {
        if (!preferences.HasKey(Key)) return;
        float stored = preferences.GetFloat(Key, float.NaN);
        if (float.IsFinite(stored) && stored >= Min && stored <= Max)
        {
            _value = stored;
            return;
        }
        WarnDamaged(float.IsNaN(stored) ? "not a number" : stored.ToString(CultureInfo.InvariantCulture) + $", outside {Min}..{Max}");
        preferences.DeleteKey(Key);
    }
}
