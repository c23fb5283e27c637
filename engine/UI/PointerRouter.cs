namespace Engine.UI;

/// <summary>
/// Decides, press by press, for the host (and for tests that play as the host does), whether the UI or the game gets the primary pointer.
/// <para>The rule: a press belongs to what it began on, for its whole life.</para>
/// <list type="bullet">
/// <item>A press that begins on a UI button is the UI's: the game sees no pointer until the press is over
/// (<see cref="InputState.PointerCapturedByUI"/>), and releasing it over the same button clicks it. So pressing
/// an end-screen button never also begins an aim.</item>
/// <item>Any other press is the game's, including one on a full-screen picture such as the start screen (images
/// and labels only block the pointer for buttons beneath them, not for the game), so tapping the start screen
/// starts the game. Moving such a press over a button, or releasing it there, clicks nothing.</item>
/// <item>Losing focus in the middle of a press drops the UI's press without a click.</item>
/// </list>
/// </summary>
public sealed class PointerRouter
{
    private bool _wasHeld;

    /// <summary>Applies the rule to this frame's pointer, already written into <paramref name="input"/>; <paramref name="ui"/> is none when the scene has no UI.</summary>
    public void Route(InputState input, UISystem? ui)
    {
        bool held = input.PointerHeld;
        if (held && !_wasHeld)
            input.PointerCapturedByUI = ui is not null && ui.PointerDown(input.PointerPosition);
        else if (held && input.PointerCapturedByUI)
            ui?.PointerDrag(input.PointerPosition);
        else if (!held && _wasHeld && input.PointerCapturedByUI)
            ui?.PointerUp(input.PointerPosition);
        else if (!held)
            input.PointerCapturedByUI = false;
        _wasHeld = held;
    }

    /// <summary>Forgets the press in progress (focus lost): a UI press ends without a click and the game's pointer is released.</summary>
    public void Cancel(InputState input, UISystem? ui)
    {
        ui?.CancelPress();
        input.SetPointer(false, input.PointerPosition);
        input.PointerCapturedByUI = false;
        _wasHeld = false;
    }
}
