namespace Engine.UI;

/// <summary>
/// An element the player can reach with the pointer and with focus navigation (arrow keys, Tab, a gamepad's D-pad)
/// and activate (a click, Enter, Space, a gamepad's South button). The focused element of the topmost active
/// <see cref="UIMenu"/> is drawn with a focus ring. Subclasses: <see cref="UIButton"/>, <see cref="UIToggle"/>,
/// <see cref="UISlider"/>, <see cref="UIStepper"/>.
/// </summary>
public abstract class UISelectable : Behaviour
{
    /// <summary>A selectable that is not interactable takes the pointer but never activates, and focus skips it. Default true.</summary>
    public bool interactable = true;

    /// <summary>
    /// The colour the image on this element's own object is drawn in while it has the focus, so the focused entry is
    /// the one that stands out. Default transparent: the image keeps its colour.
    /// </summary>
    public Color4 focusedColor = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The colour the texts on this element's object and inside it are drawn in while it has the focus, so a label
    /// stays readable on <see cref="focusedColor"/>. Default transparent: the texts keep their colours.
    /// </summary>
    public Color4 focusedTextColor = new(0f, 0f, 0f, 0f);

    /// <summary>Real time (<see cref="FrameTiming.RealtimePrecise"/>) at which the element last became active.</summary>
    public double ShownAt { get; private set; }

    /// <summary>It has shown for its menu's <see cref="UIMenu.inputDelay"/>, so a press can activate it.</summary>
    public bool IsReady => GetComponentInParent<UIMenu>() is not { inputDelay: > 0f } menu
        || EngineRuntime.Current.Timing.RealtimePrecise - ShownAt >= menu.inputDelay;

    /// <summary>True between a press on this element and its release.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>This element has the focus of its menu.</summary>
    public bool IsFocused => EngineRuntime.CurrentOrNull?.FindSystem<UISystem>()?.Focused == this;

    /// <summary>Activates the element as a click or Enter would (does nothing when it is not interactable or not active).</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled) return;
        UIMenuSounds.Of(this)?.PlayConfirm();
        OnActivated();
    }

    /// <summary>What a click, Enter, Space or the gamepad's South button does.</summary>
    protected abstract void OnActivated();

    /// <summary>Left (-1) or right (+1) while focused; false when the element has no use for it (focus then moves).</summary>
    protected internal virtual bool Adjust(int direction) => false;

    /// <summary>The pointer, pressed on this element, is at <paramref name="fraction"/> of its width (0..1, may lie outside); sliders follow it.</summary>
    protected internal virtual void Drag(float fraction) { }

    /// <summary>Whether a press on this element activates it on release over it (a slider acts while dragged instead).</summary>
    protected internal virtual bool ActivatesOnRelease => true;

    protected internal override void OnActivate() => ShownAt = EngineRuntime.Current.Timing.RealtimePrecise;

    protected internal override void OnDeactivate() => IsPressed = false;
}
