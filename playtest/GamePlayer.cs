using System.Numerics;
using Engine;
using Engine.UI;

namespace Convoy.Playtest;

/// <summary>
/// Plays the loaded game scene the way a person at the window does: it posts the pointer's presses, moves and
/// releases as input events, as the desktop host does, and the engine routes them inside the frame (a press that
/// begins on a button belongs to the UI until it is released; any other press is the game's). Every frame it notes
/// the state the game is in, so a caller can read the sequence of states it went through. It never calls the
/// game's operations; it only reads the scene.
/// </summary>
public sealed class GamePlayer
{
    private readonly EngineRuntime _runtime;
    private GameManager? _lastManager;
    private GameManager.GameState _lastState;

    /// <param name="runtime">The engine the game scene runs in.</param>
    /// <param name="frameTime">Seconds per frame.</param>
    public GamePlayer(EngineRuntime runtime, float frameTime = 1f / 60f)
    {
        _runtime = runtime;
        FrameTime = frameTime;
    }

    public float FrameTime { get; }

    /// <summary>The game scene's hub; throws when no game scene is loaded.</summary>
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game scene is loaded.");

    /// <summary>Every state the game was seen in after a frame, once per change; a reload of the scene starts a new run of states.</summary>
    public List<GameManager.GameState> States { get; } = new();

    /// <summary>Raised after a frame in which the game's state (or the game scene) changed: the state before and after.</summary>
    public event Action<GameManager.GameState, GameManager.GameState>? StateChanged;

    /// <summary>The pointer position at which presses begin when no position is given: the middle of the display.</summary>
    public Vector2 ScreenCentre => new(_runtime.Display.Width * 0.5f, _runtime.Display.Height * 0.5f);

    /// <summary>Runs one frame and notes the state.</summary>
    public void Frame()
    {
        _runtime.Tick(FrameTime);
        NoteState();
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="button"/> shows and takes presses (past its menu's input delay, as a player
    /// reading the screen would be); false when <paramref name="maxSeconds"/> of game time pass first.
    /// </summary>
    public bool RunUntilReady(UIButton button, float maxSeconds) => RunUntil(() => button.IsActiveAndEnabled && button.IsReady, maxSeconds);

    /// <summary>Presses at <paramref name="position"/>, holds for <paramref name="heldFrames"/> frames and releases there.</summary>
    public void Tap(Vector2 position, int heldFrames = 2)
    {
        _runtime.Input.Post(InputEvent.PointerDown(position));
        Frames(heldFrames);
        _runtime.Input.Post(InputEvent.PointerUp(position));
        Frame();
    }

    /// <summary>Taps the middle of <paramref name="button"/>'s rectangle as it is laid out now.</summary>
    public void Tap(UIButton button)
    {
        var rect = button.GetComponent<UIRect>()?.ScreenRect
            ?? throw new InvalidOperationException($"Button '{button.SceneObject.Name}' has no rectangle.");
        Tap(rect.Center);
    }

    /// <summary>
    /// Presses at the middle of the display, moves the pointer by <paramref name="pixels"/> in steps of at most
    /// <paramref name="maxStep"/> pixels a frame, and releases where it ends.
    /// </summary>
    public void Drag(Vector2 pixels, float maxStep = 8f)
    {
        var input = _runtime.Input;
        Vector2 start = ScreenCentre;
        input.Post(InputEvent.PointerDown(start));
        Frame();
        if (pixels.Length() < Manager._input._dragSlop) Wiggle(start);
        int steps = Math.Max(1, (int)MathF.Ceiling(pixels.Length() / maxStep));
        for (int i = 1; i <= steps; i++)
        {
            input.Post(InputEvent.PointerMove(start + pixels * (i / (float)steps)));
            Frame();
        }
        input.Post(InputEvent.PointerUp(start + pixels));
        Frame();
    }

    /// <summary>
    /// Drags the gun from its current aim to <paramref name="pitch"/> and <paramref name="yaw"/> (degrees, as the
    /// gunner stores them) and releases, which fires. The drag corrects itself while watching the gun, since a pixel
    /// turns it by more or less depending on where the shot comes down; targets outside the gun's limits end at the limit.
    /// </summary>
    public void AimAndFire(float pitch, float yaw) => AimPreciselyAndFire(pitch, yaw, tolerance: 0.001f);

    /// <summary>
    /// Holds the pointer down at the middle of the display and corrects the drag until the gun rests within
    /// <paramref name="tolerance"/> degrees of <paramref name="pitch"/> and <paramref name="yaw"/> (or
    /// <paramref name="maxCorrections"/> moves have been made), then releases without moving, which fires.
    /// </summary>
    public void AimPreciselyAndFire(float pitch, float yaw, float tolerance = 0.02f, int maxCorrections = 12)
    {
        var input = _runtime.Input;
        Vector2 position = ScreenCentre;
        input.Post(InputEvent.PointerDown(position));
        Frame();
        position = HoldAimTo(position, pitch, yaw, tolerance, maxCorrections);
        if (!Manager._input.Dragged()) Wiggle(position);
        input.Post(InputEvent.PointerUp(position));
        Frame();
    }

    /// <summary>
    /// With the pointer held at <paramref name="position"/>, moves it until the gun rests within
    /// <paramref name="tolerance"/> degrees of <paramref name="pitch"/> and <paramref name="yaw"/> (or
    /// <paramref name="maxCorrections"/> moves have been made) and returns where it ends, still held. Each move is
    /// guessed from the game's degrees per pixel at the aim and followed by still frames, so the aim's smoothing of the
    /// drag has applied all of it.
    /// </summary>
    public Vector2 HoldAimTo(Vector2 position, float pitch, float yaw, float tolerance = 0.02f, int maxCorrections = 12)
    {
        var input = _runtime.Input;
        for (int i = 0; i < maxCorrections; i++)
        {
            var shooter = Manager._shooter;
            float yawError = yaw - shooter._yRot, pitchError = pitch - shooter._xRot;
            if (MathF.Abs(yawError) <= tolerance && MathF.Abs(pitchError) <= tolerance) break;
            var perPixel = Manager.PointerTurnPerPixel();
            var move = new Vector2(yawError / perPixel.X * (shooter.flipX ? -1f : 1f), pitchError / perPixel.Y * (shooter.flipY ? -1f : 1f));
            int steps = Math.Max(1, (int)MathF.Ceiling(move.Length() / 8f));
            for (int s = 1; s <= steps; s++)
            {
                input.Post(InputEvent.PointerMove(position + move * (s / (float)steps)));
                Frame();
            }
            position += move;
            Frame();
            Frame();
        }
        return position;
    }

    /// <summary>
    /// Waits, as a person does before aiming, until the gunner stands still: the muzzle has not moved for a few
    /// frames (the gunner rises from cover when the turn begins). False when it still moves after <paramref name="maxSeconds"/>.
    /// </summary>
    public bool WaitForSteadyGunner(float maxSeconds = 3f)
    {
        const int StillFrames = 3;
        var previous = Manager._shooter.ShootPoint();
        int still = 0;
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames && still < StillFrames; i++)
        {
            Frame();
            var now = Manager._shooter.ShootPoint();
            still = Vector3.DistanceSquared(now, previous) < 1e-8f ? still + 1 : 0;
            previous = now;
        }
        return still >= StillFrames;
    }

    /// <summary>
    /// Drags as a hand does, in whole pixels: presses at the middle of the display, moves toward
    /// <paramref name="pitch"/> and <paramref name="yaw"/> and corrects while watching the gun (the degrees per pixel
    /// learnt from each move), then moves <paramref name="slip"/> pixels more, the hand's own error, and releases
    /// there, which fires.
    /// </summary>
    public void AimInWholePixelsAndFire(float pitch, float yaw, Int2 slip, int maxCorrections = 4)
    {
        var input = _runtime.Input;
        var position = new Int2((int)ScreenCentre.X, (int)ScreenCentre.Y);
        input.Post(InputEvent.PointerDown(new Vector2(position.x, position.y)));
        Frame();
        if (float.IsNaN(_yawPerPixel))
        {
            var perPixel = Manager.PointerTurnPerPixel();
            (_yawPerPixel, _pitchPerPixel) = (perPixel.X, perPixel.Y);
        }
        for (int i = 0; i < maxCorrections; i++)
        {
            var shooter = Manager._shooter;
            float yawBefore = shooter._yRot, pitchBefore = shooter._xRot;
            int dx = (int)MathF.Round((yaw - yawBefore) / _yawPerPixel * (shooter.flipX ? -1f : 1f));
            int dy = (int)MathF.Round((pitch - pitchBefore) / _pitchPerPixel * (shooter.flipY ? -1f : 1f));
            if (dx == 0 && dy == 0) break;
            position = MoveInWholePixels(position, new Int2(dx, dy));
            _yawPerPixel = LearntPerPixel(_yawPerPixel, shooter._yRot - yawBefore, dx * (shooter.flipX ? -1f : 1f));
            _pitchPerPixel = LearntPerPixel(_pitchPerPixel, shooter._xRot - pitchBefore, dy * (shooter.flipY ? -1f : 1f));
        }
        if (slip.x != 0 || slip.y != 0) position = MoveInWholePixels(position, slip);
        if (!Manager._input.Dragged()) Wiggle(new Vector2(position.x, position.y));
        input.Post(InputEvent.PointerUp(new Vector2(position.x, position.y)));
        Frame();
    }

    // A press that has hardly moved is a tap, which only shows the aim: a hand fires the aim as it is by moving the
    // pointer sideways a drag's length and back, which leaves the gun where it was.
    private void Wiggle(Vector2 at)
    {
        var input = _runtime.Input;
        input.Post(InputEvent.PointerMove(at + new Vector2(Manager._input._dragSlop, 0f)));
        Frame();
        input.Post(InputEvent.PointerMove(at));
        Frame();
        Frame();
    }

    // Degrees the gun turns per drag pixel on each axis, learnt from the moves and kept from turn to turn; the
    // first guess is the game's own rate at the opening aim, as a player knows it from earlier levels.
    private float _yawPerPixel = float.NaN, _pitchPerPixel = float.NaN;

    // At most 8 pixels a frame, every position whole, then still frames so the aim's smoothing has applied all of it.
    private Int2 MoveInWholePixels(Int2 from, Int2 by)
    {
        var input = _runtime.Input;
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(by.x * (float)by.x + by.y * (float)by.y) / 8f));
        for (int s = 1; s <= steps; s++)
        {
            input.Post(InputEvent.PointerMove(new Vector2(from.x + by.x * s / steps, from.y + by.y * s / steps)));
            Frame();
        }
        Frame();
        Frame();
        return new Int2(from.x + by.x, from.y + by.y);
    }

    // Only a move of a few pixels that turned the gun the way it was meant (not stopped at a limit) teaches the rate.
    private static float LearntPerPixel(float perPixel, float turned, float pixels) =>
        MathF.Abs(pixels) >= 4f && MathF.Abs(turned) > 1e-4f && Math.Sign(turned) == Math.Sign(pixels) ? turned / pixels : perPixel;

    private void NoteState()
    {
        var manager = GameManager.Instance;
        if (manager is null) return;
        var state = manager.CurrentState;
        if (manager == _lastManager && state == _lastState) return;
        var before = manager == _lastManager ? _lastState : GameManager.GameState.None;
        _lastManager = manager;
        _lastState = state;
        States.Add(state);
        StateChanged?.Invoke(before, state);
    }
}
