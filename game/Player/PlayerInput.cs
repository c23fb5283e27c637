/// <summary>
/// Reads the primary pointer every frame and keeps the drag: the movement since the last frame and a
/// stick-like offset from a floating anchor, both measured in control radii. Runs before the game's behaviours, so
/// they read this frame's drag.
/// </summary>
[UpdateOrder(-100)]
public sealed class PlayerInput : Behaviour
{
    /// <summary>Drag radius in screen pixels; the unit in which movements are reported.</summary>
    [Authored] internal float _controlRadius = 300f;

    /// <summary>
    /// Metres a drag of the window's height moves the shot's landing point across the road (<see cref="PointerAim"/>),
    /// so the formation takes the same share of the window at any size.
    /// </summary>
    [Authored] internal float _reachAcrossPerScreen = 55f;

    /// <summary>Metres a drag of the window's height moves the shot's path across its own flight where it comes down.</summary>
    [Authored] internal float _reachAlongPerScreen = 30f;

    /// <summary>The most degrees a drag of the window's height turns the gun, where its path hardly moves.</summary>
    [Authored] internal float _mostTurnPerScreen = 70f;

    /// <summary>Screen pixels a press must travel before it counts as a drag; less is a tap, which aims but never fires.</summary>
    [Authored] internal float _dragSlop = 4f;

    internal Vector2 _touchStart;
    internal Vector2 _touchCurrent;
    internal Vector2 _touchDelta;
    private bool _isTouching;
    internal Vector2 _controller;
    private float _travel;

    protected override void OnUpdate()
    {
        _isTouching = UserInput.PointerHeld;
        // A touch that began in this frame starts a new drag, even when the last one ended in the same frame.
        bool began = UserInput.PointerPressed;
        Vector2 p = UserInput.PointerPosition;
        _touchDelta = Vector2.Zero;

        if (_isTouching && !began)
        {
            Vector2 offset = p - _touchStart;
            _touchDelta = p - _touchCurrent;
            _touchCurrent = p;
            _travel += _touchDelta.Length();
            if (offset.Length() > _controlRadius) _touchStart = p - Vector2.Normalize(offset) * _controlRadius;
            _controller = offset / _controlRadius;
            return;
        }
        if (_isTouching)
        {
            _touchStart = p;
            _touchCurrent = p;
            _travel = 0f;
        }
        _controller = Vector2.Zero;
    }

    /// <summary>Pointer movement since the previous frame, in control radii.</summary>
    public Vector2 Delta() => _touchDelta / _controlRadius;

    /// <summary>Pointer movement since the previous frame, in screen pixels.</summary>
    public Vector2 PixelDelta() => _touchDelta;

    /// <summary>Offset of the pointer from the floating anchor, in control radii.</summary>
    public Vector2 Control() => _controller;

    /// <summary>The press now held, or the last one, has moved far enough to be a drag rather than a tap.</summary>
    public bool Dragged() => _travel >= _dragSlop;

    /// <summary>The pointer is held in this frame.</summary>
    public bool IsTouching() => _isTouching;
}
