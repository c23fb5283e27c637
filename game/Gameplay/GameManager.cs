using Engine.UI;

/// <summary>
/// The hub of the game scene: the turn state machine, the weapons and the convoy's hit points. Enemies and
/// projectiles report to it through <see cref="Instance"/>. The player's turn, the enemies' turn with the
/// level flow, and the death reactions with the bookkeeping live in the partial files beside this one.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    // One per engine runtime, and a runtime belongs to its thread: headless players may run games side by side.
    [ThreadStatic] private static GameManager? _instance;

    [Authored] internal List<DeathConfig> _deathReaction = new();
    [Authored] internal Shooter _shooter = null!;
    [Authored] internal ProjecileArc _arc = null!;
    [Authored] internal PlayerInput _input = null!;
    /// <summary>Keyboard aim beside the pointer; none in a scene played by pointer alone.</summary>
    [Authored] internal AimInput? _aimInput;
    /// <summary>How much faster the enemies' turn plays while fast-forward is held.</summary>
    [Authored] internal float _fastForwardScale = 3f;
    /// <summary>Shown while fast-forward plays; the text of its label is a pattern whose "{0}" is the scale. Default none.</summary>
    [Authored] internal SceneObject? _fastForwardTag;
    [Authored] internal UserInterface _ui = null!;
    [Authored] internal Globals _globals = null!;
    [Authored] internal CameraRig _cameraRig = null!;
    [Authored] internal LevelManager _levelManager = null!;
    [Authored] internal GameGrid _gameGrid = null!;
    [Authored] internal GroundSpawner _ground = null!;
    [Authored] internal SceneObject _deathExplosionVfx = null!;
    [Authored] internal AnalyticsMk _analytics = null!;
    [Authored] internal List<Weapon> _weapons = new();
    internal int _currentWeaponIdx;
    internal int _nextWeaponIdx;
    internal int _burstSpawn;
    internal float _burstInterval;
    internal float _burstTimer;
    internal int _burstWeapon;
    internal int _activeProjectileCount;
    // The drag movement of the previous aiming step, in pixels.
    private Vector2 _prevDelta = Vector2.Zero;
    [Authored] internal WeaponQueueVisual _weaponQueue = null!;

    /// <summary>Horizontal distance between two samples of the preview arc, in world units.</summary>
    [Authored] internal float _arcStep = 2f;

    /// <summary>How much of the drag turns the gun while Shift is held, for the last fine correction.</summary>
    [Authored] internal float _fineAimScale = 0.25f;

    /// <summary>Seconds after the player's turn opens in which the fire key fires nothing, so a press meant to hurry the enemies' turn along does not shoot.</summary>
    [Authored] internal float _turnOpenGuard = 0.6f;

    /// <summary>Shows what hits did; none in a scene without the feedback layer.</summary>
    [Authored] internal HitFeedback? _feedback;

    /// <summary>Shows the name of the current state; a debug read-out.</summary>
    public UIText state = null!;

    internal List<EnemyBase> _enemies = null!;
    internal int _enemyAnimations;
    internal int _enemyCount;
    internal int _convoyCurrentHitPoints;
    [Authored] internal int _convoyHitPoints = 20;
    [Authored] internal HitPointsUI _hitPointsUI = null!;
    [Authored] internal Shake _hitPointsShaker = null!;
    [Authored] internal SceneObject _hitPointsObject = null!;
    [Authored] internal int _convoyDamage = 3;
    [Authored] internal float _enemyActionTime = 0.5f;
    [Authored] internal SceneObject _confetti = null!;
    /// <summary>How the level is going, for the end screen.</summary>
    internal readonly LevelStats _stats = new();
    /// <summary>Set when the level is won: how this win compares with the level's stored best.</summary>
    internal BestOutcome? _best;
    private GameState _prevState = GameState.None;
    // The won level's progress is already stored; the next-level move must not add another.
    private bool _winStored;
    private bool _fastForwarding;
    internal GameState _currentState = GameState.PlayerStart;

    /// <summary>The game manager of the loaded scene, or none.</summary>
    public static GameManager? Instance => _instance;

    /// <summary>The current state of the turn machine.</summary>
    public GameState CurrentState => _currentState;

    /// <summary>The pointer's aim is up after a tap: the aim shows and waits for a drag (or the fire key) to fire it.</summary>
    public bool AwaitingDrag => _currentState == GameState.PlayerAim && !_aimByKeys && !_input.IsTouching() && !_input.Dragged();

    /// <summary>How the level is going: turns, shots, crush chains.</summary>
    public LevelStats Stats => _stats;

    /// <summary>The convoy's hit points now, and at the level's start.</summary>
    public int ConvoyHitPoints => _convoyCurrentHitPoints;

    public int ConvoyMaxHitPoints => _convoyHitPoints;

    /// <summary>Enemies still alive.</summary>
    public int EnemiesLeft => _enemyCount;

    /// <summary>How the won level compares with its stored best; none until the level is won.</summary>
    public BestOutcome? Best => _best;

    protected override void OnCreate()
    {
        Platform.TargetFrameRate = 60;
        _instance = this;
        _enemies = new List<EnemyBase>(16);
        _convoyCurrentHitPoints = _convoyHitPoints;
    }

    protected override void OnDestroyed()
    {
        if (_fastForwarding) GameTime.TimeScale = 1f;
        // A reload may create the next scene's manager before this one is destroyed; never clear a newer one.
        if (_instance == this) _instance = null;
    }

    protected override void OnFirstFrame()
    {
        var level = ConfiguredLevel();
        if (level is null)
        {
            // Misconfigured: stay off so no turn ever starts and no index of -1 reaches a collaborator.
            Enabled = false;
            return;
        }

        // Players see no debug read-out.
        if (!Platform.IsDevelopment) state.SceneObject.SetActive(false);
        ShowFastForwardScale();
        _gameGrid.InitFromDefinition(level);
        ApplyLevelTuning(level, _levelManager.CurrentPassTuning());
        _globals.currentLevel = _levelManager.CurrentLevel() + 1;
        _currentState = GameState.Start;
        _ui.SetOnNextLevel(OnNextLevel);
        _ui.SetOnTryAgain(OnTryAgain);
        _ui.startCanvas.SetActive(true);
        _ui.inGameCanvas.SetActive(false);
        _ui.endCanvas.SetActive(false);
        _hitPointsUI.SetMax(_convoyHitPoints);
        _hitPointsUI.SetFill(1f);
        _arc.SceneObject.SetActive(false);
        _cameraRig.AimCamera(false);
        _nextWeaponIdx = RandomWeaponIndex();
        _currentWeaponIdx = RandomWeaponIndex();
        _weaponQueue.SetQueue(_currentWeaponIdx, _nextWeaponIdx);
        SetCurrentWeaponvisual();
        _analytics.SendStart(_globals.currentLevel);
    }

    /// <summary>
    /// The level's own convoy hit points and the pass's scaling of them and of the formation's, set before any
    /// enemy's first frame takes its hit points.
    /// </summary>
    private void ApplyLevelTuning(LevelDef level, LevelPass? pass)
    {
        if (level.convoyHitPoints > 0) _convoyHitPoints = level.convoyHitPoints;
        if (pass is not null)
        {
            _convoyHitPoints = LevelPass.Scaled(_convoyHitPoints, pass.convoyHitPointScale);
            var grid = _gameGrid.Transform;
            for (int i = 0; i < grid.ChildCount; i++)
                if (grid.GetChild(i).SceneObject.GetComponent<EnemyBase>() is { piece: { } piece })
                    piece._hitPoints = LevelPass.Scaled(piece._hitPoints, pass.enemyHitPointScale);
        }
        _convoyCurrentHitPoints = _convoyHitPoints;
    }

    /// <summary>The level to build, or none (with one error line naming what is missing) when play cannot start.</summary>
    private LevelDef? ConfiguredLevel()
    {
        if (_weapons.Count == 0)
        {
            Log.Error($"GameManager on '{SceneObject.Name}' has no weapons (its weapon list is empty); play does not start.");
            return null;
        }
        return _levelManager.GetCurrentLevelDef();
    }

    // A lost focus ends an aim without a shot: what was held then must not fire when play resumes.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CancelAim();
    }

    protected override void OnUpdate()
    {
        // The player's pause holds the turn where it is; opening it cancelled any aim.
        if (GameTime.IsPaused) return;
        // The aim owns its cancel's press: Escape that ends an aim does not also open the pause menu.
        if (_currentState == GameState.PlayerAim && AimCancelled()) UserInput.Consume(InputAction.Cancel);
        // A cancelled aim took its press (the engine's spent pointer), so a pointer still held does not aim again.
        bool t = _input.IsTouching();
        var keys = _aimInput;
        if (_currentState == GameState.PlayerStart) KeepOpeningAim();
        if (_currentState == GameState.PlayerStart && t)
        {
            BeginAim(byKeys: false);
        }
        else if (_currentState == GameState.PlayerStart && keys is not null && (keys.AimPressed() || (keys.FirePressed() && TurnGuardPassed())))
        {
            BeginAim(byKeys: true);
        }
        else if (_currentState == GameState.Start && (UserInput.PointerReleased || (keys is not null && keys.ConfirmPressed())))
        {
            _ui.startCanvas.SetActive(false);
            _ui.inGameCanvas.SetActive(true);
            OpenTurnAim();
            _currentState = GameState.PlayerStart;
        }
        FastForward(_currentState == GameState.EnemyShoot && keys is not null && keys.FastForwardHeld());

        if (_currentState == _prevState) return;
        state.Text = StateName(_currentState);
        _prevState = _currentState;

        switch (_currentState)
        {
            case GameState.PlayerStart:
                _shooter.Aim(true);
                break;
            case GameState.PlayerAim:
                _aimRoutine = StartRoutine(_aimByKeys ? KeyAimRoutine() : PlayerAimRoutine());
                break;
            case GameState.PlayerShoot:
                StartRoutine(PlayerShootRoutine());
                break;
            case GameState.EnemyShoot:
                StartRoutine(EnemyTurnRoutine());
                break;
            case GameState.GameOver:
                _analytics.SendEnd(_globals.currentLevel, _convoyCurrentHitPoints, _stats.Turns);
                StartRoutine(DelayedEndScreen());
                break;
        }
    }

    // Constant names, so a state change costs no string building.
    private static string StateName(GameState s) => s switch
    {
        GameState.None => "None",
        GameState.Start => "Start",
        GameState.PlayerStart => "PlayerStart",
        GameState.PlayerAim => "PlayerAim",
        GameState.PlayerShoot => "PlayerShoot",
        GameState.EnemyShoot => "EnemyShoot",
        GameState.GameOver => "GameOver",
        _ => s.ToString(),
    };
}
