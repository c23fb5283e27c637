using System.Globalization;
using Engine;
using Engine.Data;
using Engine.Testing;
using Quarvel.GameName;
using static GameManager.GameState;

namespace Convoy.Playtest;

/// <summary>Who plays a trial: the person-like player with its aim error, the same person after misjudging the opening shot, or the skilled bot.</summary>
public enum TrialPlayer
{
    Person,
    Skilled,

    /// <summary>The person-like player whose first shot of each attempt goes high over the formation and takes out nobody.</summary>
    PersonAfterMiss,
}

/// <summary>
/// Plays one level of the game many times headless, from its start screen to its end, with a player that sees
/// only the screen: it waits for the gunner to stand still, chooses its shot, drags in whole pixels and adds its
/// aim error, a Gaussian of <c>errorPixels</c> drag pixels on each axis. Each trial runs its own engine on the
/// calling thread, so trials may run side by side on several threads; the same arguments give the same figures.
/// </summary>
public static class LevelTrial
{
    // A level still undecided after this many turns counts as lost: no player sits through more.
    private const int TurnLimit = 40;
    private const float TurnLimitSeconds = 30f;

    /// <summary>Pitch and yaw in degrees of a shot high over the formation's far side, which comes down behind every vehicle.</summary>
    public const float MissPitch = -25f, MissYaw = 40f;

    /// <summary>
    /// Plays <paramref name="level"/> (the authored level list's entry, or an edited formation put in its place) as
    /// level number <paramref name="levelIndex"/> + 1, <paramref name="attempts"/> times.
    /// </summary>
    /// <param name="level">The formation; none plays the authored list's own entry.</param>
    /// <param name="levelIndex">The reached level, from 0; beyond the list's length it is a later pass.</param>
    /// <param name="errorPixels">The person's aim error (one standard deviation, drag pixels at the default sensitivity); ignored for the skilled bot.</param>
    /// <exception cref="OperationCanceledException">When <paramref name="cancel"/> is cancelled; checked between turns.</exception>
    /// <exception cref="InvalidOperationException">When the level cannot be played to its end (the message says why).</exception>
    public static LevelResult Play(LevelDef? level, int levelIndex, TrialPlayer player, float errorPixels, int attempts, int seed,
        CancellationToken cancel = default) =>
        Play(level is null ? null : engine => PutInList(engine, level, levelIndex), levelIndex, player, errorPixels, attempts, seed, cancel);

    /// <summary>
    /// Plays level <paramref name="levelIndex"/> + 1 of <paramref name="levels"/>, a whole list (an edited one) in place of the
    /// authored list, <paramref name="attempts"/> times; otherwise as the overload for one level.
    /// </summary>
    public static LevelResult PlayInList(IReadOnlyList<LevelDef> levels, int levelIndex, TrialPlayer player, float errorPixels, int attempts, int seed,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new ArgumentException("A level list needs at least one level.", nameof(levels));
        return Play(_ => AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList).levels = [.. levels], levelIndex, player, errorPixels, attempts, seed, cancel);
    }

    private static LevelResult Play(Action<TestEngine>? prepare, int levelIndex, TrialPlayer player, float errorPixels, int attempts, int seed,
        CancellationToken cancel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentOutOfRangeException.ThrowIfNegative(attempts);
        ArgumentOutOfRangeException.ThrowIfNegative(errorPixels);
        using var engine = new TestEngine(seed: seed, options: GameEngineOptions.Default);
        prepare?.Invoke(engine);
        IScreenPlayer chooser = player == TrialPlayer.Skilled ? new SkilledAim() : new PersonAim();
        float error = player == TrialPlayer.Skilled ? 0f : errorPixels;
        var result = new LevelResult(levelIndex + 1);
        double enemyTurnStarted = 0;

        for (int attempt = 0; attempt < attempts; attempt++)
        {
            cancel.ThrowIfCancellationRequested();
            // Each attempt draws from its own seed, whatever the attempts before it did and wherever the level stands in
            // the list: a change that ends one attempt sooner, or a level moved, leaves the others' draws as they were.
            engine.Runtime.Random.Seed(Mix(seed, attempt));
            var hand = new Random(Mix(seed, attempt, BitConverter.SingleToInt32Bits(errorPixels)));
            var gamePlayer = new GamePlayer(engine.Runtime, engine.FrameTime);
            gamePlayer.StateChanged += (before, after) =>
            {
                if (after == EnemyShoot) enemyTurnStarted = engine.Timing.TimePrecise;
                else if (before == EnemyShoot) result.LongestEnemyTurn = Math.Max(result.LongestEnemyTurn, engine.Timing.TimePrecise - enemyTurnStarted);
            };
            Load(engine, gamePlayer, levelIndex);
            var (won, turns, hitPoints) = PlayOnce(gamePlayer, chooser, error, hand, player == TrialPlayer.PersonAfterMiss, cancel);
            result.Add(won, turns, hitPoints, gamePlayer.Manager._convoyHitPoints - hitPoints);
            engine.Log.Clear();
        }
        return result;
    }

    /// <summary>
    /// Plays <paramref name="levelIndex"/> + 1 with the skilled bot until it wins, at most <paramref name="attempts"/>
    /// times, and returns that attempt's replay (the last attempt's when none was won), the outcome line in it.
    /// </summary>
    /// <exception cref="InvalidOperationException">When the level cannot be played to its end (the message says why).</exception>
    public static Engine.Replays.Replay RecordWin(int levelIndex, int attempts, int seed, int buildNumber)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        using var engine = new TestEngine(seed: Mix(seed, levelIndex), options: GameEngineOptions.Default);
        engine.Runtime.Replays.BuildNumber = buildNumber;
        var chooser = new SkilledAim();
        var gamePlayer = new GamePlayer(engine.Runtime, engine.FrameTime);
        Engine.Replays.Replay? kept = null;
        for (int attempt = 0; attempt < attempts && kept?.Info.Won != true; attempt++)
        {
            Load(engine, gamePlayer, levelIndex);
            PlayOnce(gamePlayer, chooser, 0f, new Random(seed), missFirst: false, CancellationToken.None);
            kept = engine.Runtime.Replays.LastAttempt;
            engine.Log.Clear();
        }
        return kept?.Info.Outcome is not null ? kept : throw new InvalidOperationException($"level {levelIndex + 1}: no attempt ended in an outcome");
    }

    // The edited formation stands in for the list's entry in this trial's own engine, whose assets no one else shares.
    private static void PutInList(TestEngine engine, LevelDef level, int levelIndex)
    {
        var list = AssetDatabase.LoadAsset<LevelDefList>(LevelDefList.GameList);
        if (list.levels.Length == 0) throw new InvalidOperationException("The authored level list holds no levels.");
        var levels = (LevelDef[])list.levels.Clone();
        levels[levelIndex % levels.Length] = level;
        list.levels = levels;
    }

    private static void Load(TestEngine engine, GamePlayer player, int levelIndex)
    {
        engine.Runtime.Preferences.SetInt(LevelManager.LevelKey, levelIndex);
        var before = GameManager.Instance;
        engine.Runtime.Scenes.LoadScene(1);
        player.Frame();
        if (!player.RunUntil(() => GameManager.Instance is { CurrentState: Start } m && m != before, 5f))
            throw new InvalidOperationException($"level {levelIndex + 1}: the game scene did not reach its start screen: " +
                string.Join(" | ", engine.Log.Messages(LogLevel.Error)));
    }

    private static (bool Won, int Turns, int HitPoints) PlayOnce(GamePlayer player, IScreenPlayer chooser, float error, Random hand, bool missFirst,
        CancellationToken cancel)
    {
        var manager = player.Manager;
        var screen = new ScreenView(manager);
        player.Tap(player.ScreenCentre);
        int turns = 0;
        while (manager.CurrentState != GameOver && turns < TurnLimit)
        {
            cancel.ThrowIfCancellationRequested();
            if (manager.CurrentState != PlayerStart)
                throw new InvalidOperationException($"level {manager._globals.currentLevel}: expected the player's turn, found {manager.CurrentState}");
            if (!player.WaitForSteadyGunner())
                throw new InvalidOperationException($"level {manager._globals.currentLevel}: the gunner never stood still");
            var (pitch, yaw) = missFirst && turns == 0 ? (MissPitch, MissYaw) : chooser.Choose(screen);
            var slip = error > 0f ? new Int2(Pixels(hand, error), Pixels(hand, error)) : Int2.Zero;
            player.AimInWholePixelsAndFire(pitch, yaw, slip);
            turns++;
            if (!player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, TurnLimitSeconds))
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture,
                    $"level {manager._globals.currentLevel}: a turn aimed at pitch {pitch:0.00}, yaw {yaw:0.00} did not end within {TurnLimitSeconds} s"));
        }
        return (manager._globals.goalReached, turns, manager._convoyCurrentHitPoints);
    }

    // A Gaussian draw of one standard deviation sigma, to whole pixels (Box-Muller).
    private static int Pixels(Random random, float sigma)
    {
        double u1 = 1.0 - random.NextDouble(), u2 = random.NextDouble();
        return (int)Math.Round(sigma * Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }

    private static int Mix(params int[] values)
    {
        unchecked
        {
            int h = 17;
            foreach (int v in values) h = h * 486187739 + v;
            return h & int.MaxValue;
        }
    }
}
