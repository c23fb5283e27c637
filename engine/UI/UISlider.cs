namespace Engine.UI;

/// <summary>
/// A value within [<see cref="minValue"/>, <see cref="maxValue"/>] shown by a bar: the pointer drags it along the
/// slider's width, left and right move it by <see cref="step"/>. <see cref="fill"/> shows the value as its fill amount.
/// </summary>
public sealed class UISlider : UISelectable
{
    public float minValue;
    public float maxValue = 1f;

    /// <summary>The change of one left or right press; the pointer also lands on this grid. Default 0.1.</summary>
    public float step = 0.1f;

    /// <summary>The bar whose fill amount is the value's place in the range. Default none.</summary>
    public UIImage? fill;

    private float _value;

    /// <summary>Raised when the player moves the slider, with the new value (not when <see cref="SetWithoutNotify"/> sets it).</summary>
    public event Action<float>? ValueChanged;

    public float Value => _value;

    /// <summary>Shows <paramref name="value"/> (clamped to the range) without raising <see cref="ValueChanged"/>.</summary>
    public void SetWithoutNotify(float value)
    {
        _value = Clamp(value);
        if (fill is not null) fill.FillAmount = maxValue > minValue ? (_value - minValue) / (maxValue - minValue) : 0f;
    }

    protected override void OnActivated() { }

    protected internal override bool ActivatesOnRelease => false;

    protected internal override bool Adjust(int direction)
    {
        if (interactable) Move(Snap(_value + direction * step));
        return true;
    }

    protected internal override void Drag(float fraction)
    {
        if (interactable) Move(Snap(minValue + Maths.Clamp01(fraction) * (maxValue - minValue)));
    }

    protected internal override void OnCreate() => SetWithoutNotify(_value);

    private void Move(float value)
    {
        value = Clamp(value);
        if (value == _value) return;
        SetWithoutNotify(value);
        UIMenuSounds.Of(this)?.PlayMove();
        ValueChanged?.Invoke(_value);
    }

    private float Snap(float value) => step > 0f ? minValue + MathF.Round((value - minValue) / step) * step : value;

    private float Clamp(float value) => float.IsNaN(value) ? minValue : Math.Clamp(value, minValue, Math.Max(minValue, maxValue));
}
