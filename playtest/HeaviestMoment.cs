using System.Numerics;
using Engine;
using Engine.Testing;
using Quarvel.GameName;

namespace Convoy.Playtest;

/// <summary>
/// The costliest steady moment of play, for measuring frames: the authored game scene at a level with a full
/// formation, the player aiming (the pointer held and sweeping, so the gun turns and the preview arc is cast and
/// drawn every frame), and a burst of projectiles in flight above the formation. The projectiles are put back at
/// their start every half second, so they fly for as long as frames are run and never hit (the first step after
/// each return casts one ray over the jump, through empty air). Release builds by default, since the aim's debug
/// line allocates by design in development builds.
/// </summary>
public sealed class HeaviestMoment : IDisposable
{
    private const int FramesPerFlight = 30;
    private readonly List<(Projectile Shot, Vector3 Start, Vector3 Velocity)> _shots = new();
    private int _frame;

    /// <param name="level">Level number as shown (1 is the first).</param>
    /// <param name="projectiles">Projectiles in flight, taken from the weapons in turn; 0 for aiming alone.</param>
    public HeaviestMoment(int level = 20, int projectiles = 6, bool development = false)
    {
        Engine = new TestEngine(seed: 1, options: GameEngineOptions.Default);
        Engine.Runtime.Platform.IsDevelopment = development;
        Engine.Runtime.Preferences.SetInt("LVL", level - 1);
        Player = new GamePlayer(Engine.Runtime, Engine.FrameTime);
        Engine.Runtime.Scenes.LoadScene(1);
        Player.Frames(2);
        Player.Tap(Player.ScreenCentre);
        if (Player.Manager.CurrentState != GameManager.GameState.PlayerStart)
            throw new InvalidOperationException("The game did not reach the player's turn: " + Player.Manager.CurrentState);
        Engine.PointerDown(Player.ScreenCentre);
        Player.Frame();

        var weapons = Player.Manager._weapons;
        for (int i = 0; i < projectiles; i++)
        {
            var template = weapons[i % weapons.Count].projectilePrefab;
            // Side by side over the formation's columns, high enough to clear every roof for the whole flight.
            var start = new Vector3(-4f + 8f * (i % 3) / 2f, 6f + 0.5f * (i / 3), 34f);
            var shot = SceneObject.Instantiate(template);
            shot.Init(start, Vector3.UnitZ);
            _shots.Add((shot, start, Vector3.UnitZ * shot.Speed()));
        }
        Frames(2 * FramesPerFlight);
    }

    public TestEngine Engine { get; }

    public GamePlayer Player { get; }

    /// <summary>The projectiles flying, each still alive.</summary>
    public IEnumerable<Projectile> Shots
    {
        get
        {
            foreach (var s in _shots) yield return s.Shot;
        }
    }

    /// <summary>One frame: the pointer moves on its sweep and the burst flies on (back at its start every half second).</summary>
    public void Frame()
    {
        _frame++;
        if (_frame % FramesPerFlight == 0)
        {
            for (int i = 0; i < _shots.Count; i++)
            {
                var (shot, start, velocity) = _shots[i];
                shot._rb.Position = start;
                shot._rb.Velocity = velocity;
            }
        }
        // About ±12° of yaw and ±4° of pitch around the rest aim at the scene's drag scale: never at a limit.
        float phase = _frame * 0.03f;
        Engine.PointerMove(Player.ScreenCentre + new Vector2(60f * MathF.Sin(phase), 20f * MathF.Cos(phase)));
        Player.Frame();
    }

    public void Frames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Dispose() => Engine.Dispose();
}
