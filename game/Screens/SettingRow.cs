using Engine.Settings;
using Engine.UI;

/// <summary>
/// One row of the settings screen: the widget on this object (a <see cref="UISlider"/> for a number, a
/// <see cref="UIToggle"/> for on/off, a <see cref="UIStepper"/> for a choice) shows and changes the player's setting
/// stored under <see cref="key"/>, applied at once; <see cref="_value"/> shows the value in words. A new setting
/// needs only a row that names its key.
/// </summary>
public sealed class SettingRow : Behaviour
{
    /// <summary>The setting's key, e.g. "settings.masterVolume".</summary>
    public string key = "";

    /// <summary>Shows the value ("80%", "ON", "120"). Default none.</summary>
    [Authored] internal UIText? _value;

    private Setting? _setting;
    private UISlider? _slider;
    private UIToggle? _toggle;
    private UIStepper? _stepper;

    protected override void OnCreate()
    {
        _setting = Platform.Settings.Find(key);
        if (_setting is null)
        {
            Log.Error($"Settings row '{Name}' names no setting '{key}'; the row does nothing.");
            return;
        }
        _slider = GetComponent<UISlider>();
        _toggle = GetComponent<UIToggle>();
        _stepper = GetComponent<UIStepper>();
        bool fits = _setting switch
        {
            FloatSetting f when _slider is not null => Configure(_slider, f),
            BoolSetting when _toggle is not null => true,
            IChoiceSetting when _stepper is not null => true,
            _ => false,
        };
        if (!fits)
        {
            Log.Error($"Settings row '{Name}': setting '{key}' ({_setting.GetType().Name}) needs a slider for a number, a toggle for on/off or a stepper for a choice.");
            _setting = null;
            return;
        }
        if (_slider is not null) _slider.ValueChanged += OnSlider;
        if (_toggle is not null) _toggle.ValueChanged += OnToggle;
        if (_stepper is not null) _stepper.Stepped += OnStepped;
        _setting.Changed += OnSettingChanged;
        Show();
    }

    protected override void OnDestroyed()
    {
        // The settings outlive the scene.
        if (_setting is not null) _setting.Changed -= OnSettingChanged;
    }

    private static bool Configure(UISlider slider, FloatSetting f)
    {
        slider.minValue = f.Min;
        slider.maxValue = f.Max;
        slider.step = f.Step;
        return true;
    }

    private void OnSlider(float value) => ((FloatSetting)_setting!).Value = value;

    private void OnToggle(bool on) => ((BoolSetting)_setting!).Value = on;

    private void OnStepped(int steps) => ((IChoiceSetting)_setting!).Cycle(steps);

    private void OnSettingChanged(Setting _) => Show();

    private void Show()
    {
        switch (_setting)
        {
            case FloatSetting f: _slider?.SetWithoutNotify(f.Value); break;
            case BoolSetting b: _toggle?.SetWithoutNotify(b.Value); break;
        }
        if (_value is not null) _value.Text = _setting!.Describe();
    }
}
