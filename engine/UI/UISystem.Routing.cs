namespace Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// The frame's input phase: walks this frame's pointer events in order and decides, press by press, whether
    /// the UI or the game gets the pointer. A button's click handlers run here, inside the frame, after the
    /// physics steps and before the every-frame hooks.
    /// <para>The rule: a press belongs to what it began on, for its whole life.</para>
    /// <list type="bullet">
    /// <item>A press that begins on a UI button is the UI's: the game sees no pointer until the press is over
    /// (<see cref="InputState.PointerCapturedByUI"/>), and releasing it over the same button clicks it. So pressing
    /// an end-screen button never also begins an aim, even when press and release fall in one frame.</item>
    /// <item>Any other press is the game's, including one on a full-screen picture such as the start screen (images
    /// and labels only block the pointer for buttons beneath them, not for the game), so tapping the start screen
    /// starts the game. Moving such a press over a button, or releasing it there, clicks nothing.</item>
    /// <item>A press that begins on the host's overlay (<see cref="InputState.OverlayArea"/>, the debug panel) is the
    /// overlay's: it presses no button and the game sees no pointer.</item>
    /// <item>A cancelled press (focus lost) ends without a click.</item>
    /// <item>The pointer moving over a selectable of the topmost menu, with no press on a button, gives it the focus, so
    /// the entry under the mouse is the one Enter activates; a pointer that keeps still leaves the keys' focus alone.</item>
    /// <item>A press on a slider drags it while it lasts; while a modal menu is up, every press is the UI's.</item>
    /// </list>
    /// Then the keyboard and the gamepad's buttons go to the topmost menu's focus, if a menu is up (see <see cref="UIMenu"/>).
    /// </summary>
    internal void RouteInput(InputState input)
    {
        // A press the UI owned ended in an earlier frame: the pointer is the game's again until a new press says otherwise.
        if (!input.PointerHeld && !input.PointerReleased)
        {
            input.PointerCapturedByUI = false;
            input.PointerSpent = false;
        }
        foreach (ref readonly var e in input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown when input.OverlayArea.width > 0f && input.OverlayArea.Contains(e.Position):
                    // The host's overlay is above every canvas: the press is its alone, and presses nothing beneath.
                    CancelPress();
                    input.PointerSpent = false;
                    input.PointerCapturedByUI = true;
                    break;
                case InputEventKind.PointerDown:
                    input.PointerSpent = false;
                    input.PointerCapturedByUI = PointerDown(e.Position);
                    break;
                case InputEventKind.PointerMove when input.PointerCapturedByUI:
                    PointerDrag(e.Position);
                    break;
                case InputEventKind.PointerMove when input.OverlayArea.width <= 0f || !input.OverlayArea.Contains(e.Position):
                    FocusHovered(e.Position);
                    break;
                case InputEventKind.PointerUp when input.PointerCapturedByUI:
                    PointerDrag(e.Position);
                    PointerUp(e.Position);
                    break;
                case InputEventKind.PointerCancel:
                    CancelPress();
                    input.PointerCapturedByUI = false;
                    break;
            }
        }
        Navigate(input);
    }
}
