namespace Engine.UI;

/// <summary>An on/off switch: a click, Enter or left/right flips it; <see cref="checkmark"/> is shown while it is on.</summary>
public sealed class UIToggle : UISelectable
{
    /// <summary>Shown while the toggle is on. Default none.</summary>
    public SceneObject? checkmark;

    private bool _isOn;

    /// <summary>Raised when the player flips the toggle, with the new state (not when <see cref="SetWithoutNotify"/> sets it).</summary>
    public event Action<bool>? ValueChanged;

    public bool IsOn => _isOn;

    /// <summary>Shows <paramref name="on"/> without raising <see cref="ValueChanged"/> (a model showing its value).</summary>
    public void SetWithoutNotify(bool on)
    {
        _isOn = on;
        checkmark?.SetActive(on);
    }

    protected override void OnActivated()
    {
        SetWithoutNotify(!_isOn);
        ValueChanged?.Invoke(_isOn);
    }

    protected internal override bool Adjust(int direction)
    {
        if (interactable && (direction > 0) != _isOn) Click();
        return true;
    }

    protected internal override void OnCreate() => checkmark?.SetActive(_isOn);
}
