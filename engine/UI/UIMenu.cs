namespace Engine.UI;

/// <summary>
/// Makes a canvas (or a part of one) a menu that focus navigation moves through. The topmost active menu owns
/// the menu actions (<see cref="InputAction"/>; by default the arrows or WASD and the D-pad, Tab, Enter, Space and the
/// South button, Escape and the East button): up, down, Tab and Shift+Tab move the focus among its interactable
/// selectables (top to bottom, then left to right); left and right adjust a slider, toggle or stepper; confirm activates
/// the focused element; back clicks <see cref="cancel"/>. Each press the menu uses is consumed, so nothing beneath hears
/// it. While a menu is up, gameplay sees no keys and no play actions (<see cref="InputState.KeyboardCapturedByUI"/>);
/// a <see cref="modal"/> menu also takes every pointer press, so nothing behind it is touched.
/// </summary>
public sealed class UIMenu : Behaviour
{
    /// <summary>Focused when the menu appears. Default none: the first selectable from the top.</summary>
    public UISelectable? firstSelected;

    /// <summary>Clicked by Escape or the East button. Default none.</summary>
    public UIButton? cancel;

    /// <summary>Takes every pointer press while it is up. Default false.</summary>
    public bool modal;

    /// <summary>
    /// Real seconds after each of the menu's selectables appears during which it cannot be activated: a confirm or back
    /// press, or a click on it, in that time is swallowed, so a player still pressing the fire key or button as the
    /// screen comes up does not choose for themselves unread. A key held since before stays no new press after it.
    /// Default 0.
    /// </summary>
    public float inputDelay;

    /// <summary>Gives the focus to <paramref name="selectable"/> (when it lies inside this menu and can take it).</summary>
    public void Focus(UISelectable selectable) => EngineRuntime.Current.GetSystem<UISystem>().Focus(this, selectable);

    protected internal override void OnActivate() => EngineRuntime.Current.GetSystem<UISystem>().MenuShown(this);

    protected internal override void OnDeactivate() => EngineRuntime.CurrentOrNull?.FindSystem<UISystem>()?.MenuHidden(this);
}
