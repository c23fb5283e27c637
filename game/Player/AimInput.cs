/// <summary>
/// The keyboard's way to aim, beside the pointer's <see cref="PlayerInput"/>: the arrow keys or WASD turn and raise
/// the gun at a steady rate (the aim applies the player's sensitivity and Shift's fine aim), Space or Enter fires, Escape cancels, Tab held speeds up the
/// enemies' turn. Read every frame before the aiming routine resumes; sees no keys while a menu is up.
/// </summary>
public sealed class AimInput : Behaviour
{
    /// <summary>Degrees per second the gun turns while an aiming key is held.</summary>
    [Authored] internal float _turnRate = 30f;

    private Vector2 _turn;
    private bool _aimPressed, _firePressed, _cancelPressed, _confirmPressed, _fastForward;

    /// <summary>The device the player used last: the start screen's prompt follows it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    protected override void OnUpdate()
    {
        float x = Axis(Key.RightArrow, Key.D, Key.LeftArrow, Key.A);
        float y = Axis(Key.UpArrow, Key.W, Key.DownArrow, Key.S);
        // In the drag's terms: up raises the gun as dragging up does, right turns it right.
        _turn = new Vector2(x, y) * (_turnRate * GameTime.DeltaTime);

        _aimPressed = AnyDown(Key.RightArrow, Key.D, Key.LeftArrow, Key.A) || AnyDown(Key.UpArrow, Key.W, Key.DownArrow, Key.S);
        _firePressed = UserInput.GetKeyDown(Key.Space) || UserInput.GetKeyDown(Key.Return);
        _confirmPressed = _firePressed;
        _cancelPressed = UserInput.GetKeyDown(Key.Escape);
        _fastForward = UserInput.GetKey(Key.Tab);

        if (_aimPressed || _firePressed || _cancelPressed || _fastForward) LastDevice = InputDevice.Keyboard;
        else if (UserInput.PointerHeld) LastDevice = InputDevice.Pointer;
    }

    /// <summary>This frame's turn of the gun in degrees, as a drag would give it (x right, y up); zero while paused.</summary>
    public Vector2 Turn() => _turn;

    /// <summary>An aiming key went down in this frame: the first one in the player's turn begins an aim.</summary>
    public bool AimPressed() => _aimPressed;

    /// <summary>A fire key went down in this frame: it fires an aim as a release would, and begins one otherwise.</summary>
    public bool FirePressed() => _firePressed;

    /// <summary>A cancel went down in this frame: the aim ends without a shot.</summary>
    public bool CancelPressed() => _cancelPressed;

    /// <summary>Enter or Space went down in this frame: the start screen starts the level.</summary>
    public bool ConfirmPressed() => _confirmPressed;

    /// <summary>The fast-forward key is held: the enemies' turn plays faster.</summary>
    public bool FastForwardHeld() => _fastForward;

    private static float Axis(Key plus, Key plusAlt, Key minus, Key minusAlt) =>
        (UserInput.GetKey(plus) || UserInput.GetKey(plusAlt) ? 1f : 0f) - (UserInput.GetKey(minus) || UserInput.GetKey(minusAlt) ? 1f : 0f);

    private static bool AnyDown(Key a, Key b, Key c, Key d) =>
        UserInput.GetKeyDown(a) || UserInput.GetKeyDown(b) || UserInput.GetKeyDown(c) || UserInput.GetKeyDown(d);
}
