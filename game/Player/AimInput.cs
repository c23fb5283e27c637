/// <summary>
/// The keyboard's and the gamepad's way to aim, beside the pointer's <see cref="PlayerInput"/>. Keyboard: the arrow
/// keys or WASD turn and raise the gun, finely at first and faster the longer they are held (<see cref="AimRamp"/>),
/// Space or Enter fires, Escape or a right-click cancels, Tab held speeds up the enemies' turn. Gamepad: the left
/// stick turns the gun by its deflection past a dead zone, ramping as the keys do, A or the right trigger fires, B
/// cancels, the right shoulder held speeds up the enemies' turn. The aim applies the player's sensitivity and
/// Shift's fine aim. Read every frame before the aiming routine resumes; sees nothing while a menu is up.
/// </summary>
public sealed class AimInput : Behaviour
{
    /// <summary>Degrees per second the gun turns once an aiming key has been held a while, or the stick pushed all the way.</summary>
    [Authored] internal float _turnRate = 30f;

    /// <summary>The fine start of every press and the speed-up to <see cref="_turnRate"/>.</summary>
    [Authored] internal AimRamp _ramp = new();

    /// <summary>Stick deflection (0..1) that counts as none, so a worn stick does not drift the aim.</summary>
    [Authored] internal float _deadZone = 0.2f;

    /// <summary>How far the right trigger must be pulled to fire.</summary>
    [Authored] internal float _triggerPoint = 0.5f;

    private Vector2 _turn;
    private AimRamp.Axis _yaw, _pitch;
    private bool _aimPressed, _firePressed, _cancelPressed, _fastForward, _padLost;
    private bool _stickWasOut;
    private readonly bool[] _triggerWasPulled = new bool[InputState.MaxGamepads];


    protected override void OnUpdate()
    {
        var input = EngineRuntime.Current.Input;
        float x = Axis(Key.RightArrow, Key.D, Key.LeftArrow, Key.A);
        float y = Axis(Key.UpArrow, Key.W, Key.DownArrow, Key.S);
        bool keyAim = AnyDown(Key.RightArrow, Key.D, Key.LeftArrow, Key.A) || AnyDown(Key.UpArrow, Key.W, Key.DownArrow, Key.S);
        bool keyFire = UserInput.GetKeyDown(Key.Space) || UserInput.GetKeyDown(Key.Return);
        bool keyCancel = UserInput.GetKeyDown(Key.Escape) || UserInput.SecondaryPointerPressed;
        bool keyFast = UserInput.GetKey(Key.Tab);

        Vector2 stick = Vector2.Zero;
        bool padFire = false, padCancel = false, padFast = false;
        _padLost = false;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (input.GamepadDisconnectedThisFrame(pad)) _padLost |= input.LastDevice == InputDevice.Gamepad;
            var s = new Vector2(UserInput.GetGamepadAxis(pad, GamepadAxis.LeftX), UserInput.GetGamepadAxis(pad, GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
            bool pulled = UserInput.GetGamepadAxis(pad, GamepadAxis.RightTrigger) >= _triggerPoint;
            padFire |= UserInput.GetGamepadButtonDown(pad, GamepadButton.South) || (pulled && !_triggerWasPulled[pad]);
            _triggerWasPulled[pad] = pulled;
            padCancel |= UserInput.GetGamepadButtonDown(pad, GamepadButton.East);
            padFast |= UserInput.GetGamepadButton(pad, GamepadButton.RightShoulder);
        }
        stick = DeadZoned(stick);
        bool stickOut = stick != Vector2.Zero;

        // In the drag's terms: up raises the gun as dragging up does, right turns it right; the stick adds its deflection.
        var direction = new Vector2(x, y) + stick;
        if (direction.LengthSquared() > 1f) direction = Vector2.Normalize(direction);
        bool fine = GameManager.FineAimHeld();
        _turn = new Vector2(
            _ramp.Step(ref _yaw, direction.X, _turnRate, GameTime.DeltaTime, fine),
            _ramp.Step(ref _pitch, direction.Y, _turnRate, GameTime.DeltaTime, fine));
        _aimPressed = keyAim || (stickOut && !_stickWasOut);
        _stickWasOut = stickOut;
        _firePressed = keyFire || padFire;
        _cancelPressed = keyCancel || padCancel;
        _fastForward = keyFast || padFast;
    }

    /// <summary>This frame's turn of the gun in degrees, as a drag would give it (x right, y up); zero while paused.</summary>
    public Vector2 Turn() => _turn;

    /// <summary>An aiming key went down, or the stick left its dead zone, in this frame: the first in the player's turn begins an aim.</summary>
    public bool AimPressed() => _aimPressed;

    /// <summary>A fire key or button went down in this frame: it fires an aim as a release would, and begins one otherwise.</summary>
    public bool FirePressed() => _firePressed;

    /// <summary>A cancel went down in this frame (Escape, a right-click, B), or the gamepad in use was unplugged: the aim ends without a shot.</summary>
    public bool CancelPressed() => _cancelPressed || _padLost;

    /// <summary>Enter, Space or A went down in this frame: the start screen starts the level.</summary>
    public bool ConfirmPressed() => _firePressed;

    /// <summary>Fast-forward is held (Tab, the right shoulder): the enemies' turn plays faster.</summary>
    public bool FastForwardHeld() => _fastForward;

    // Deflection past the dead zone, rescaled so the aim starts from nothing at its edge and is full at the rim.
    private Vector2 DeadZoned(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= _deadZone || length <= 0f) return Vector2.Zero;
        float scaled = Math.Min((length - _deadZone) / (1f - _deadZone), 1f);
        return stick / length * scaled;
    }

    private static float Axis(Key plus, Key plusAlt, Key minus, Key minusAlt) =>
        (UserInput.GetKey(plus) || UserInput.GetKey(plusAlt) ? 1f : 0f) - (UserInput.GetKey(minus) || UserInput.GetKey(minusAlt) ? 1f : 0f);

    private static bool AnyDown(Key a, Key b, Key c, Key d) =>
        UserInput.GetKeyDown(a) || UserInput.GetKeyDown(b) || UserInput.GetKeyDown(c) || UserInput.GetKeyDown(d);
}
