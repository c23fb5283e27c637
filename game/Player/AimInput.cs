/// <summary>
/// The keyboard's and the gamepad's way to aim, beside the pointer's <see cref="PlayerInput"/>, read from the frame's
/// actions (<see cref="InputAction"/>), so it follows the player's bindings. By default: the arrow keys or WASD turn
/// and raise the gun, finely at first and faster the longer they are held (<see cref="AimRamp"/>), Space or Enter
/// fires, Escape or a right-click cancels, Tab held speeds up the enemies' turn; on a gamepad the left stick turns the
/// gun by its deflection past a dead zone, ramping as the keys do, A or the right trigger fires, B cancels, the right
/// shoulder held speeds up the enemies' turn. The aim applies the player's sensitivity and fine aim. Runs before the
/// game's behaviours, and sees nothing while a menu is up.
/// </summary>
[UpdateOrder(-100)]
public sealed class AimInput : Behaviour
{
    /// <summary>Degrees per second the gun turns once an aiming key has been held a while, or the stick pushed all the way.</summary>
    [Authored] internal float _turnRate = 30f;

    /// <summary>The fine start of every press and the speed-up to <see cref="_turnRate"/>.</summary>
    [Authored] internal AimRamp _ramp = new();

    /// <summary>
    /// The slowest the keys and the stick raise or lower the gun, as a share of the rate they turn it, however much
    /// further a degree of pitch moves the landing point than a degree of yaw (<see cref="AimPace"/>).
    /// </summary>
    [Authored] internal float _leastPitchPace = 0.2f;

    /// <summary>Stick deflection (0..1) that counts as none, so a worn stick does not drift the aim.</summary>
    [Authored] internal float _deadZone = 0.2f;

    private Vector2 _turn;
    private AimRamp.Axis _yaw, _pitch;
    private bool _aimPressed, _firePressed, _cancelPressed, _fastForward, _padLost;

    protected override void OnUpdate()
    {
        var input = EngineRuntime.Current.Input;
        _padLost = false;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
            if (input.GamepadDisconnectedThisFrame(pad)) _padLost |= input.LastDevice == InputDevice.Gamepad;

        // In the drag's terms: up raises the gun as dragging up does, right turns it right; a stick gives its deflection.
        var direction = DeadZoned(new Vector2(
            UserInput.Value(InputAction.AimRight) - UserInput.Value(InputAction.AimLeft),
            UserInput.Value(InputAction.AimUp) - UserInput.Value(InputAction.AimDown)));
        bool fine = GameManager.FineAimHeld();
        _turn = new Vector2(
            _ramp.Step(ref _yaw, direction.X, _turnRate, GameTime.DeltaTime, fine),
            _ramp.Step(ref _pitch, direction.Y, _turnRate, GameTime.DeltaTime, fine));
        _aimPressed = UserInput.Pressed(InputAction.AimUp) || UserInput.Pressed(InputAction.AimDown)
            || UserInput.Pressed(InputAction.AimLeft) || UserInput.Pressed(InputAction.AimRight);
        _firePressed = UserInput.Pressed(InputAction.Fire);
        _cancelPressed = UserInput.Pressed(InputAction.Cancel);
        _fastForward = UserInput.Held(InputAction.FastForward);
    }

    /// <summary>This frame's turn of the gun in degrees, as a drag would give it (x right, y up); zero while paused.</summary>
    public Vector2 Turn() => _turn;

    /// <summary>An aiming key went down, or the stick passed half way, in this frame: the first in the player's turn begins an aim.</summary>
    public bool AimPressed() => _aimPressed;

    /// <summary>Fire went down in this frame: it fires an aim as a release would, and begins one otherwise.</summary>
    public bool FirePressed() => _firePressed;

    /// <summary>Cancel went down in this frame (by default Escape, a right-click, B), or the gamepad in use was unplugged: the aim ends without a shot.</summary>
    public bool CancelPressed() => _cancelPressed || _padLost;

    /// <summary>Fire went down in this frame: the start screen starts the level.</summary>
    public bool ConfirmPressed() => _firePressed;

    /// <summary>Fast-forward is held (by default Tab, the right shoulder): the enemies' turn plays faster.</summary>
    public bool FastForwardHeld() => _fastForward;

    // Deflection past the dead zone, rescaled so the aim starts from nothing at its edge and is full at the rim.
    private Vector2 DeadZoned(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= _deadZone || length <= 0f) return Vector2.Zero;
        float scaled = Math.Min((length - _deadZone) / (1f - _deadZone), 1f);
        return stick / length * scaled;
    }
}
