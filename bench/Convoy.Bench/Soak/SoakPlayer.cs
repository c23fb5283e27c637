using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Convoy.Playtest;
using Engine;
using Engine.Physics;
using Engine.Testing;
using Engine.UI;
using Quarvel.Analytics;
using Quarvel.GameName;
using Quarvel.Lite.Utils;
using static GameManager.GameState;

namespace Convoy.Bench.Soak;

/// <summary>
/// Plays the authored game headless, by pointer and keys only, for many turns with random aims within the gun's
/// limits: half uniform over the whole range, half near a random living enemy (so hits, slides, crushes and wins
/// happen often). A won level goes on through the end screen's button; a lost one is retried once through its
/// button, then skipped with the developer key, so play runs through every level of the list. Every turn must end
/// within 30 s of game time with both of the hub's counters back at 0, and the log must stay free of warnings
/// and errors. Several bots can share the turns out, and each can record its analytics events in a folder of its
/// own, the input of the level funnel.
/// </summary>
public sealed class SoakPlayer
{
    private const float TurnLimitSeconds = 30f;

    private readonly int _turns;
    private readonly int _seed;
    private readonly float _frameTime;
    private readonly int _bots;
    private readonly string? _eventsFolder;
    private readonly List<string> _faults = new();
    private readonly HashSet<int> _levelsPlayed = new();
    private TestEngine _engine = null!;
    private GamePlayer _player = null!;
    private RandomAim _aims = null!;
    private int _wins, _losses, _turnsPlayed, _zoneHits, _slides, _crushes;
    private double _longestTurn;
    private int _longestTurnLevel;

    /// <param name="frameTime">The seconds of every frame; above the physics step, a frame runs several steps.</param>
    /// <param name="bots">Players that share the turns out, one after another, each from a fresh data folder and with seed + its index.</param>
    /// <param name="eventsFolder">Where each bot's analytics events are recorded (a folder per bot); none records nothing.</param>
    public SoakPlayer(int turns, int seed, float frameTime, int bots = 1, string? eventsFolder = null)
    {
        _turns = turns;
        _seed = seed;
        _frameTime = frameTime;
        _bots = Math.Max(1, bots);
        _eventsFolder = eventsFolder is null ? null : Path.GetFullPath(eventsFolder);
    }

    /// <summary>Runs the soak and prints its figures; returns the process exit code (0 when nothing failed).</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        // The turns are shared out; the last bot also plays on until every level of the list has been played.
        int share = _turns / _bots;
        for (int bot = 0; bot < _bots && _faults.Count == 0; bot++)
        {
            bool last = bot == _bots - 1;
            PlayBot(bot, last ? _turns - _turnsPlayed : share, last);
        }
        return Report(clock);
    }

    private void PlayBot(int bot, int turns, bool coverEveryLevel)
    {
        string? data = _eventsFolder is null ? null : BotFolder(bot);
        // A desktop platform, so that the game's analytics run and record into the bot's own folder.
        var platform = data is null ? RuntimePlatform.Headless : RuntimePlatform.LinuxPlayer;
        using (_engine = new TestEngine(seed: _seed + bot, frameTime: _frameTime, dataPath: data, platform: platform, options: GameEngineOptions.Default))
        {
            _engine.Runtime.Platform.IsDevelopment = true; // the developer key that skips a lost level
            if (data is not null) new SaveSystemJson("Analytics", false, 1f, false, null).SetValue("userId", SHA256Util.Hash("soak bot " + (_seed + bot)));
            _aims = new RandomAim(_seed + bot);
            _player = new GamePlayer(_engine.Runtime, _engine.FrameTime);
            _player.StateChanged += CheckHandOver;
            _engine.Runtime.Scenes.LoadScene(1);
            _player.Frames(2);
            if (GameManager.Instance is null)
            {
                _faults.Add("the game scene did not load: " + string.Join(" | ", _engine.Log.Messages(LogLevel.Error)));
                return;
            }
            int levelCount = _player.Manager._levelManager.levelList.levels.Length;
            int until = _turnsPlayed + turns;
            bool retried = false;
            try
            {
                while (_faults.Count == 0 && (_turnsPlayed < until || (coverEveryLevel && _levelsPlayed.Count < levelCount)))
                {
                    bool won = PlayLevel();
                    if (_faults.Count > 0) break;
                    if (won)
                    {
                        _wins++;
                        retried = false;
                        TapEndButton("Win View/Next");
                    }
                    else
                    {
                        _losses++;
                        if (!retried) TapEndButton("Lose View/Retry");
                        else SkipLevel();
                        retried = !retried;
                    }
                    CheckLog();
                }
            }
            catch (Exception e)
            {
                _faults.Add("exception: " + e);
            }
            // The session ends as a player's does.
            _engine.Runtime.Quit();
            CheckLog();
        }
    }

    // Each bot's own data folder: a player of its own in the events it records.
    private string BotFolder(int bot)
    {
        string folder = Path.Combine(_eventsFolder!, "bot-" + (bot + 1).ToString("D2", CultureInfo.InvariantCulture));
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        Directory.CreateDirectory(folder);
        return folder;
    }

    private int Report(Stopwatch clock)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"soak: seed {_seed}, frame {_frameTime:0.#####} s, {_bots} bot{(_bots == 1 ? "" : "s")}{(_eventsFolder is null ? "" : ", events in " + _eventsFolder)}, {_turnsPlayed} turns, {_wins} wins, {_losses} losses, {_levelsPlayed.Count} levels played, {_zoneHits} zone hits, {_slides} slides, {_crushes} crushes, longest turn {_longestTurn:0.00} s (level {_longestTurnLevel}), {clock.Elapsed.TotalSeconds:0.0} s wall time"));
        foreach (var fault in _faults) Console.WriteLine("FAULT: " + fault);
        return _faults.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays the loaded level from its start screen to its end screen; true when won.</summary>
    private bool PlayLevel()
    {
        if (!_player.RunUntil(() => GameManager.Instance is { CurrentState: Start }, 5f))
        {
            _faults.Add("the level did not reach its start screen");
            return false;
        }
        var manager = _player.Manager;
        int level = manager._globals.currentLevel;
        _levelsPlayed.Add(manager._levelManager.CurrentLevel() % manager._levelManager.levelList.levels.Length);
        _player.Tap(_player.ScreenCentre);

        while (manager.CurrentState != GameOver)
        {
            if (manager.CurrentState != PlayerStart)
            {
                _faults.Add($"level {level}: expected the player's turn, found {manager.CurrentState}");
                return false;
            }
            var (pitch, yaw) = _aims.Choose(manager);
            double started = _engine.Timing.TimePrecise;
            _player.AimAndFire(pitch, yaw);
            bool ended = _player.RunUntil(() => manager.CurrentState is PlayerStart or GameOver, TurnLimitSeconds);
            double took = _engine.Timing.TimePrecise - started;
            _turnsPlayed++;
            if (took > _longestTurn)
            {
                _longestTurn = took;
                _longestTurnLevel = level;
            }
            if (!ended)
            {
                _faults.Add(string.Create(CultureInfo.InvariantCulture, $"level {level}: a turn aimed at pitch {pitch:0.00}, yaw {yaw:0.00} did not end within {TurnLimitSeconds} s ({manager.CurrentState}; {Stuck(manager)})"));
                return false;
            }
            if (_faults.Count > 0) return false;
        }
        return manager._globals.goalReached;
    }

    // The shot routine waits while its counters are above 0; a count that went below 0 would pass unnoticed there.
    private void CheckHandOver(GameManager.GameState before, GameManager.GameState after)
    {
        if (before is not (PlayerShoot or EnemyShoot)) return;
        var m = GameManager.Instance!;
        if (m._activeProjectileCount != 0 || m._enemyAnimations != 0)
            _faults.Add($"level {m._globals.currentLevel}: {before} handed over to {after} with {m._activeProjectileCount} projectiles and {m._enemyAnimations} enemy animations counted");
    }

    private void TapEndButton(string path)
    {
        var manager = _player.Manager;
        var button = manager._ui.endCanvas.Transform.Find(path)?.SceneObject.GetComponent<UIButton>();
        if (button is null)
        {
            _faults.Add("the end screen has no " + path);
            return;
        }
        if (!_player.RunUntilReady(button, 5f))
        {
            _faults.Add($"level {manager._globals.currentLevel}: {path} never appeared");
            return;
        }
        _player.Tap(button);
        if (!_player.RunUntil(() => GameManager.Instance is { } m && m != manager, 5f))
            _faults.Add($"level {manager._globals.currentLevel}: {path} did not reload the scene");
    }

    private void SkipLevel()
    {
        var manager = _player.Manager;
        _engine.TapKey(Key.N);
        _player.Frame();
        if (!_player.RunUntil(() => GameManager.Instance is { } m && m != manager, 5f))
            _faults.Add($"level {manager._globals.currentLevel}: the next-level key did not reload the scene");
    }

    private void CheckLog()
    {
        foreach (var entry in _engine.Log.Entries)
        {
            if (entry.Level is LogLevel.Warning or LogLevel.Error) _faults.Add(entry.Level + ": " + entry.Message);
            else if (entry.Message.StartsWith("LOCATION HIT!: ", StringComparison.Ordinal)) _zoneHits++;
            else if (entry.Message.StartsWith("Play death animation: ", StringComparison.Ordinal)) _slides++;
            else if (entry.Message == "Crushed") _crushes++;
        }
        _engine.Log.Clear();
    }

    // What a hanging turn still waits for: the projectiles in flight and the enemies whose death movement runs.
    private static string Stuck(GameManager manager)
    {
        var parts = new List<string>();
        foreach (var root in EngineRuntime.Current.Scenes.ActiveScene.RootObjects)
        {
            var projectile = root.GetComponent<Projectile>();
            if (projectile is not null && root.ActiveSelf) parts.Add($"projectile '{root.Name}' at {projectile._rb.Position} moving {projectile._rb.Velocity}");
        }
        foreach (var enemy in manager._enemies)
            if (enemy._pieceAnimator.Enabled) parts.Add($"enemy in cell {enemy.GridPosition().x},{enemy.GridPosition().y} sliding, piece at {enemy.piece.Transform.Position}");
        return $"{manager._activeProjectileCount} projectiles and {manager._enemyAnimations} animations counted: " + string.Join("; ", parts);
    }
}
