/*
 * Assembles a playable scene in code, then lets a test drive it frame by frame. Create fills an
 * Options object and passes it to the private constructor, which starts the engine, optionally
 * loads a temporary build scene, and calls Build. Build wires the components under an inactive
 * root and activates that root last, so fields are in place before the scene runs. From then on a
 * test advances time through Step and the helpers built on it, and reads the exposed components.
 * The static helpers make detached templates or scene objects and need a running engine. Dispose
 * ends the engine before it removes the temporary assets.
 */
using Engine.Animation;
using Engine.Cameras;
using Engine.Physics;
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests;

/// <summary>
/// A whole game scene built in code from the real components: the hub, the gunner, the input, the arc, the
/// screens, the cameras, the road, the bar, the weapon queue and a grid whose jeeps come from a template.
/// Projectiles fly without gravity and hit nothing unless a test adds colliders, so a test decides when a
/// shot ends (<see cref="EndShots"/>).
/// </summary>
internal sealed class GameFixture : IDisposable
{
    /// <summary>
    /// Read while the fixture is being constructed; a test sets the values in the callback given to
    /// Create.
    /// </summary>
    public sealed class Options
    {
        public int Seed = 1;
        public float FrameTime = 1f / 60f;
        /// <summary>
        /// A negative value leaves the "LVL" preference unwritten; zero or more is stored before
        /// the scene is built.
        /// </summary>
        public int StoredLevel = -1;
        /// <summary>Weights of the weapons, all firing the fixture's projectile; empty for a scene without weapons.</summary>
        public float[] WeaponWeights = { 1f };
        /// <summary>
        /// Null gives a single level holding one jeep at column 1, row 0.
        /// </summary>
        public LevelDef[]? Levels;
        public List<GameManager.DeathConfig> Reactions = new();
        public int ConvoyHitPoints = 20;
        public int ConvoyDamage = 3;
        public float EnemyActionTime = 0.5f;
        public int EnemyHitPoints = 10;
        public int Burst = 1;
        public float ShootInterval = 0.1f;

        /// <summary>Build the scene inside a loaded build scene (index 0, holding one object "Marker"), so it can be reloaded.</summary>
        public bool InBuildScene;
    }

    /// <summary>
    /// Has to exist before Build runs, because scene objects are created in its active scene.
    /// </summary>
    public TestEngine Engine { get; }
    public GameManager Manager { get; private set; } = null!;
    public Shooter Shooter { get; private set; } = null!;
    public PlayerInput Input { get; private set; } = null!;
    public Globals Globals { get; private set; } = null!;
    public LevelManager Levels { get; private set; } = null!;
    public GameGrid Grid { get; private set; } = null!;
    public UserInterface UI { get; private set; } = null!;
    public UIText State { get; private set; } = null!;
    public UIImage Bar { get; private set; } = null!;
    public SceneObject HitPointsObject { get; private set; } = null!;
    public SceneObject Confetti { get; private set; } = null!;
    public SceneObject DeathVfx { get; private set; } = null!;
    public SceneObject AimCamera { get; private set; } = null!;
    public SceneObject EndCamera { get; private set; } = null!;
    public GroundSpawner Ground { get; private set; } = null!;
    public ProjecileArc Arc { get; private set; } = null!;
    public WeaponQueueVisual Queue { get; private set; } = null!;
    public AnimationController GunnerAnimator { get; private set; } = null!;
    public AnimationController VehicleAnimator { get; private set; } = null!;
    public Projectile ProjectileTemplate { get; private set; } = null!;
    public SceneObject Root { get; private set; } = null!;

    /// <summary>Every label text the state read-out showed, in order.</summary>
    public List<string> StatesShown { get; } = new();

    /// <summary>
    /// Null unless the scene was asked to be reloadable; a value also tells Dispose that there is a
    /// folder to delete.
    /// </summary>
    private readonly string? _assets;

    private GameFixture(Options o)
    {
        // The folder must be complete before the engine starts, since its path is a constructor
        // argument.
        if (o.InBuildScene) _assets = MakeBuildAssets();
        Engine = new TestEngine(seed: o.Seed, assetsPath: _assets, frameTime: o.FrameTime, options: GameEngineOptions.Default);
        // Stored ahead of Build, so the value is already there when activating the scene wakes
        // whatever reads it.
        if (o.StoredLevel >= 0) Engine.Runtime.Preferences.SetInt("LVL", o.StoredLevel);
        if (_assets is not null)
        {
            // The load and one frame come before Build, so the fixture's objects are created in
            // the loaded scene and not in the one it replaces.
            Platform.Scenes.LoadScene(0);
            Engine.Step();
        }
        Build(o);
    }

    /// <summary>A temporary assets folder whose only scene is "Game" with one object, "Marker", and the real layer table.</summary>
    private static string MakeBuildAssets()
    {
        // The GUID gives each call its own folder, so test runs side by side do not write over or
        // delete one another's files.
        string root = Path.Combine(Path.GetTempPath(), "convoy-assets-" + Guid.NewGuid().ToString("N"));
        // File.WriteAllText and File.Copy do not create missing directories, so both branches are
        // made first.
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        Directory.CreateDirectory(Path.Combine(root, "data", "Physics"));
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [\"Game\"] }");
        File.WriteAllText(Path.Combine(root, "scenes", "Game.json"), "{ \"objects\": [ { \"name\": \"Marker\" } ] }");
        // Copied from the default assets so that the numeric layers given to jeeps and zones
        // collide by the game's own table.
        File.Copy(Path.Combine(AssetLocator.FindDefault(), "data", "Physics", "Layers.json"), Path.Combine(root, "data", "Physics", "Layers.json"));
        return root;
    }

    public static GameFixture Create(Action<Options>? configure = null)
    {
        // The callback runs on the defaults before construction, so a test names just the values
        // it cares about; null keeps them all.
        var o = new Options();
        configure?.Invoke(o);
        return new GameFixture(o);
    }

    /// <summary>A level with jeeps on the given cells (column, row).</summary>
    public static LevelDef Formation(params (int c, int r)[] cells)
    {
        // Elements keep the order of the arguments, and the column becomes the first part of the
        // Int2. Formation((0, 0), (2, 5)) gives two jeeps, at (0, 0) and (2, 5); no arguments give
        // a level with an empty array.
        var def = new LevelDef { elements = new LevelDef.Element[cells.Length] };
        for (int i = 0; i < cells.Length; i++)
            def.elements[i] = new LevelDef.Element { type = LevelDef.ElementType.Enemy_Jeep, position = new Int2(cells[i].c, cells[i].r) };
        return def;
    }

    /// <summary>
    /// The manager comes near the end because its fields take the components made by the earlier
    /// steps, some of them through properties that BuildShooter, BuildScreens and BuildCameras
    /// fill.
    /// </summary>
    private void Build(Options o)
    {
        Root = new SceneObject("Game");
        // Inactive while it is being wired, so components added below it do not start with their
        // references still unset.
        Root.SetActive(false);
        var root = Root.Transform;

        // One template serves all the weapons, so a test that changes ProjectileTemplate changes
        // the shots of each of them.
        ProjectileTemplate = MakeProjectileTemplate();
        ProjectileTemplate._rb.useGravity = false;
        var weapons = new List<GameManager.Weapon>();
        // The name uses the count before the add, so weights { 1, 3 } give Weapon0 and Weapon1. An
        // empty array leaves the list empty, and the weapon models and queue icons below are then
        // empty too.
        foreach (float weight in o.WeaponWeights)
            weapons.Add(new() { name = "Weapon" + weapons.Count, probability = weight, projectilePrefab = ProjectileTemplate, burst = o.Burst, shootInterval = o.ShootInterval });

        Globals = new SceneObject("Globals", root).AddComponent<Globals>();

        Levels = new SceneObject("Levels", root).AddComponent<LevelManager>();
        Levels.levelList = new LevelDefList { levels = o.Levels ?? new[] { Formation((1, 0)) } };

        var gridObject = new SceneObject("Grid", root);
        // Moves the formation ahead of the gunner, who stands at z 0. With the default grid, cell
        // (1, 0) has an offset of -12.5 in z from its anchor.
        gridObject.Transform.Position = new Vector3(0, 0, 50);
        Grid = gridObject.AddComponent<GameGrid>();
        // Jeeps are the one element type given a prefab here, so levels passed in Options should
        // be made of jeeps, as Formation does.
        Grid._enemyTypes.Add(new GameGrid.EnemyTypes { type = LevelDef.ElementType.Enemy_Jeep, prefab = MakeEnemyTemplate(o.EnemyHitPoints) });

        Input = new SceneObject("Input", root).AddComponent<PlayerInput>();

        // Takes the weapon count so that there is one gun model per weapon, at the same index.
        BuildShooter(root, weapons.Count);

        var arcObject = new SceneObject("Arc", root);
        Arc = arcObject.AddComponent<ProjecileArc>();

        BuildScreens(root);
        BuildCameras(root);

        var groundObject = new SceneObject("Ground", root);
        // Detached, so the road piece is a template for the spawner and not itself an object in
        // the scene.
        var roadPiece = SceneObject.CreateDetached("Road");
        var roadComponent = roadPiece.AddComponent<MovingGround>();
        // Set finds the private field by its name in a string and returns the component, which
        // lets calls be chained. Renaming such a field means changing the string here too, as the
        // compiler will not notice.
        Ground = groundObject.AddComponent<GroundSpawner>()
            .Set("_groundPieces", new List<MovingGround> { roadComponent });
        Ground.movementSpeed = -10f;

        var analytics = new SceneObject("Analytics", root).AddComponent<AnalyticsMk>();

        Queue = BuildWeaponQueue(root, weapons.Count);

        HitPointsObject = new SceneObject("HitPoints", root);
        // The bar is a child of HitPointsObject, so hiding or shaking that object takes the bar
        // with it.
        Bar = new SceneObject("Bar", HitPointsObject.Transform).AddComponent<UIImage>();
        var hitPointsUI = HitPointsObject.AddComponent<HitPointsUI>().Set("_bar", Bar);
        var shake = HitPointsObject.AddComponent<Shake>();

        Confetti = new SceneObject("Confetti", root);
        // Switched off on its own account, so it stays hidden when the root is activated at the
        // end; the same goes for the death explosion.
        Confetti.SetActive(false);
        DeathVfx = new SceneObject("DeathExplosion", root);
        DeathVfx.SetActive(false);
        State = new SceneObject("StateLabel", root).AddComponent<UIText>();

        var managerObject = new SceneObject("GameManager", root);
        Manager = managerObject.AddComponent<GameManager>();
        // The list itself is handed over, not a copy, so a test that keeps a reference to it
        // shares it with the manager.
        Manager._deathReaction = o.Reactions;
        Manager._shooter = Shooter;
        Manager._arc = Arc;
        Manager._input = Input;
        Manager._ui = UI;
        Manager._globals = Globals;
        // Filled by BuildCameras, which therefore has to run before this assignment.
        Manager._cameraRig = _rig;
        Manager._levelManager = Levels;
        Manager._gameGrid = Grid;
        Manager._ground = Ground;
        Manager._deathExplosionVfx = DeathVfx;
        Manager._analytics = analytics;
        Manager._weapons = weapons;
        Manager._weaponQueue = Queue;
        Manager.state = State;
        Manager._convoyHitPoints = o.ConvoyHitPoints;
        Manager._hitPointsUI = hitPointsUI;
        Manager._hitPointsShaker = shake;
        Manager._hitPointsObject = HitPointsObject;
        Manager._convoyDamage = o.ConvoyDamage;
        Manager._enemyActionTime = o.EnemyActionTime;
        Manager._confetti = Confetti;

        var keys = managerObject.AddComponent<DebugKeys>();
        keys._manager = Manager;

        // Must stay the last step: activation lets the components start, and they need the
        // references assigned above.
        Root.SetActive(true);
    }

    /// <summary>
    /// Carries the rig from BuildCameras to the manager's wiring in Build; tests reach the cameras
    /// through AimCamera and EndCamera.
    /// </summary>
    private CameraRig _rig = null!;

    /// <summary>
    /// Builds the chain Shooter, Character, Gun, ShootPoint, with the pickup beside the character.
    /// Moving or turning a parent carries the muzzle along, which is what gives a shot its start
    /// and direction.
    /// </summary>
    private void BuildShooter(Transform root, int weaponCount)
    {
        var shooterObject = new SceneObject("Shooter", root);
        shooterObject.Transform.Position = new Vector3(0, 2, 0);
        var pickup = new SceneObject("Pickup", shooterObject.Transform);
        var character = new SceneObject("Character", shooterObject.Transform);
        character.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var constraint = character.AddComponent<ParentConstraint>();
        // Ties the character to the pickup although the two are siblings, so the gunner can follow
        // the vehicle's movement.
        constraint.source = pickup.Transform;
        constraint.positionOffset = new Vector3(0, 3.5f, 0);
        var gun = new SceneObject("Gun", character.Transform);
        var muzzle = new SceneObject("ShootPoint", gun.Transform);
        // One unit ahead of the gun along its own z axis, so the muzzle swings around the gun as
        // it turns.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        GunnerAnimator = Controllers.Add(character, Controllers.Gunner());
        VehicleAnimator = Controllers.Add(pickup, Controllers.PlayerVehicle());
        var visuals = new List<SceneObject>();
        // Model i belongs to weapon i, so this list must be as long as the weapon list and in the
        // same order.
        for (int i = 0; i < weaponCount; i++) visuals.Add(new SceneObject("WeaponModel" + i, gun.Transform));

        Shooter = shooterObject.AddComponent<Shooter>();
        Shooter.character = character.Transform;
        Shooter.pickup = pickup.Transform;
        Shooter._gun = gun.Transform;
        Shooter._shootPoint = muzzle.Transform;
        Shooter._animator = GunnerAnimator;
        Shooter._vehicleAnimator = VehicleAnimator;
        Shooter._weaponVisuals = visuals;
    }

    /// <summary>
    /// Both result views hang under the end canvas, so they can be seen only while that canvas is
    /// active.
    /// </summary>
    private void BuildScreens(Transform root)
    {
        var uiObject = new SceneObject("UI", root);
        var start = new SceneObject("StartCanvas", uiObject.Transform);
        var inGame = new SceneObject("InGameCanvas", uiObject.Transform);
        var end = new SceneObject("EndCanvas", uiObject.Transform);
        var win = new SceneObject("WinView", end.Transform);
        var lose = new SceneObject("LoseView", end.Transform);
        end.AddComponent<EndCanvas>().Set("_winView", win).Set("_loseView", lose);
        UI = uiObject.AddComponent<UserInterface>();
        UI.startCanvas = start;
        UI.inGameCanvas = inGame;
        UI.endCanvas = end;
    }

    /// <summary>
    /// Sets _rig, AimCamera and EndCamera together. The last two are the scene objects, so a test
    /// can check which view is switched on.
    /// </summary>
    private void BuildCameras(Transform root)
    {
        var rigObject = new SceneObject("Cameras", root);
        var main = new SceneObject("Default", rigObject.Transform).AddComponent<VirtualCamera>();
        var aim = new SceneObject("Aim", rigObject.Transform).AddComponent<VirtualCamera>();
        var end = new SceneObject("End", rigObject.Transform).AddComponent<VirtualCamera>();
        AimCamera = aim.SceneObject;
        EndCamera = end.SceneObject;
        _rig = rigObject.AddComponent<CameraRig>()
            .Set("_defaultCamera", main).Set("_aimCamera", aim).Set("_endView", end);
    }

    /// <summary>
    /// Builds three slots with the same layout, for the next, the current and the flying ammo.
    /// </summary>
    private static WeaponQueueVisual BuildWeaponQueue(Transform root, int weaponCount)
    {
        var queueObject = new SceneObject("WeaponQueue", root);
        // Local function that uses the queue object and weapon count of the enclosing method. In
        // each slot, entry i of the icons and entry i of the images lie on the same object and
        // stand for weapon i.
        AmmoVisual Slot(string name)
        {
            var slot = new SceneObject(name, queueObject.Transform);
            var icons = new SceneObject[weaponCount];
            var images = new List<UIImage>();
            for (int i = 0; i < weaponCount; i++)
            {
                icons[i] = new SceneObject("Icon" + i, slot.Transform);
                images.Add(icons[i].AddComponent<UIImage>());
            }
            return slot.AddComponent<AmmoVisual>().Set("_visuals", icons).Set("_sprite", images);
        }
        var next = Slot("Next");
        var current = Slot("Current");
        var flying = Slot("Flying");
        return queueObject.AddComponent<WeaponQueueVisual>()
            .Set("_nextAmmo", next).Set("_currentAmmo", current).Set("_animatedAmmo", flying);
    }

    /// <summary>A projectile template that flies straight (no gravity), optionally with effect templates that carry particles.</summary>
    public static Projectile MakeProjectileTemplate(int direct = 10, int area = 0, float radius = 2f, float speed = 40f, bool effects = false)
    {
        // Detached, so the template neither flies nor shows up in Projectiles; copies made by
        // Instantiate do.
        var template = SceneObject.CreateDetached("Bullet");
        var body = template.AddComponent<RigidBody>();
        body.useGravity = false;
        var projectile = template.AddComponent<Projectile>();
        projectile._rb = body;
        // The default of 10 equals the default jeep hit points, and the default area damage is 0,
        // so splash plays no part unless a test asks for it.
        projectile._damageDirectHit = direct;
        projectile._damageExplosion = area;
        projectile._explosionRadius = radius;
        projectile._speed = speed;
        // Without effects the two fields keep their initial values, and shots leave no extra
        // objects for a test to account for.
        if (effects)
        {
            projectile._vfx.muzzle = MakeEffectTemplate("Flash");
            projectile._vfx.explosion = MakeEffectTemplate("Boom");
        }
        return projectile;
    }

    private static SceneObject MakeEffectTemplate(string name)
    {
        var effect = SceneObject.CreateDetached(name);
        effect.AddComponent<Engine.Effects.ParticleEffect>();
        return effect;
    }

    /// <summary>A box collider on <paramref name="layer"/> in the scene.</summary>
    public static BoxCollider Box(string name, int layer, Vector3 position, Vector3 size, bool trigger = false)
    {
        // The layer is set before the collider is added, so the collider belongs to the right
        // layer from the start. The box is a root of the active scene, not a child of Root.
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A jeep placed at <paramref name="position"/> outside the grid's formation; it registers on the next frame.</summary>
    public EnemyBase Jeep(Vector3 position, int hitPoints = 10, Int2 cell = default)
    {
        // Builds a fresh template on each call, so jeeps with different hit points do not affect
        // one another.
        var jeep = SceneObject.Instantiate(MakeEnemyTemplate(hitPoints));
        jeep.SetPosition(position, cell);
        return jeep;
    }

    /// <summary>Launches a copy of <paramref name="template"/> and counts it in the air, as a shot does.</summary>
    public Projectile Fire(Projectile template, Vector3 from, Vector3 direction)
    {
        var p = SceneObject.Instantiate(template);
        // Raised by hand because this launch goes past the shooter; the manager's count would
        // otherwise not include this projectile.
        Manager._activeProjectileCount++;
        // Normalizing lets a test pass a direction of any length except zero, which has no
        // direction to keep.
        p.Init(from, Vector3.Normalize(direction));
        return p;
    }

    /// <summary>
    /// Finds root objects by the start of their name, compared ordinally, so case matters. Inactive
    /// objects are included, children are not, and objects already destroyed but still listed are
    /// left out.
    /// </summary>
    public static List<SceneObject> Roots(string prefix)
    {
        var list = new List<SceneObject>();
        foreach (var o in Platform.Scenes.ActiveScene.RootObjects)
            if (o.Name.StartsWith(prefix, StringComparison.Ordinal) && !o.IsDestroyed) list.Add(o);
        return list;
    }

    /// <summary>A jeep: the vehicle with its animator, a piece on the "Enemy" layer with a body collider, six zone colliders and a gunner.</summary>
    public static EnemyBase MakeEnemyTemplate(int hitPoints)
    {
        // The vehicle carries EnemyBase and the piece below it carries Enemy, so the two can be
        // animated separately. Nothing here enters the scene until the template is instantiated.
        var vehicle = SceneObject.CreateDetached("Jeep");
        var vehicleAnimator = vehicle.AddComponent<AnimationController>();
        vehicleAnimator.controller = Controllers.EnemyVehicle();
        var piece = SceneObject.CreateDetached("Piece", vehicle.Transform);
        piece.Layer = 8;
        piece.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        var pieceAnimator = piece.AddComponent<AnimationController>();
        pieceAnimator.controller = Controllers.EnemyPiece();
        var body = piece.AddComponent<RigidBody>();
        // Kinematic, so the piece goes where code and animation put it and physics forces do not
        // push it.
        body.motion = RigidBodyMotion.Kinematic;
        body.useGravity = false;
        piece.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 3.6f);
        // Runs over the enum, so a newly added location gets a collider without a change here,
        // placed at the fallback offset of ZoneOffset until it is given its own.
        foreach (var zone in Enum.GetValues<HitLocation.Location>())
        {
            var zoneObject = SceneObject.CreateDetached(zone.ToString(), piece.Transform);
            zoneObject.Layer = 10;
            // The body box reaches 0.9 to the side, 0.6 up and 1.8 ahead. A tire zone centred at x
            // 1.0 with width 0.5 spans 0.75 to 1.25, the driver zone spans y 0.4 to 1.0, and the
            // fallback spans z 1.6 to 2.2, so each sticks out past the body.
            zoneObject.Transform.LocalPosition = ZoneOffset(zone);
            zoneObject.AddComponent<HitLocation>().type = zone;
            var box = zoneObject.AddComponent<BoxCollider>();
            box.size = new Vector3(0.5f, 0.6f, 0.6f);
            // Triggers report contact without blocking, so zones mark where a hit landed while the
            // body collider stays the solid one.
            box.isTrigger = true;
        }
        var gunner = SceneObject.CreateDetached("Gunner", piece.Transform);
        var gunnerAnimator = gunner.AddComponent<AnimationController>();
        gunnerAnimator.controller = Controllers.EnemyGunner();
        var muzzle = SceneObject.CreateDetached("Muzzle", gunner.Transform);

        var enemy = piece.AddComponent<Enemy>();
        enemy._hitPoints = hitPoints;
        enemy._shooterAnimator = gunnerAnimator;
        enemy._shooterPosition = muzzle.Transform;
        // Effects are detached templates of their own, not children of the piece, so they are not
        // copied as part of its hierarchy.
        enemy._shootingVFX = SceneObject.CreateDetached("MuzzleFire");
        enemy._crushExplosion = SceneObject.CreateDetached("CrushExplosion");

        var enemyBase = vehicle.AddComponent<EnemyBase>();
        enemyBase.piece = enemy;
        enemyBase._pieceAnimator = pieceAnimator;
        enemyBase._vehicleAnimator = vehicleAnimator;
        // The link runs both ways, vehicle to piece and piece to vehicle, so it can be closed only
        // once both components exist.
        enemy.ebase = enemyBase;
        return enemyBase;
    }

    // Zones sit just outside the body box, so a ray toward the body meets the zone that faces it first.
    private static Vector3 ZoneOffset(HitLocation.Location zone) => zone switch
    {
        HitLocation.Location.Driver => new Vector3(0, 0.7f, 0),
        HitLocation.Location.TireFR => new Vector3(1.0f, -0.3f, 1.2f),
        HitLocation.Location.TireBR => new Vector3(1.0f, -0.3f, -1.2f),
        HitLocation.Location.TireFL => new Vector3(-1.0f, -0.3f, 1.2f),
        HitLocation.Location.TireBL => new Vector3(-1.0f, -0.3f, -1.2f),
        _ => new Vector3(0, 0, 1.9f),
    };

    /// <summary>The enemies the grid built, in registration order.</summary>
    public List<EnemyBase> Enemies => Manager._enemies;

    /// <summary>Every projectile in flight.</summary>
    public List<Projectile> Projectiles()
    {
        // A new list, so a caller may end or destroy projectiles while going through it.
        var list = new List<Projectile>();
        foreach (var o in Platform.Scenes.ActiveScene.RootObjects)
        {
            var p = o.GetComponent<Projectile>();
            // All the tests are needed: a projectile may be spent, switched off or destroyed and
            // still be found among the scene's roots.
            if (p is not null && p.isAlive && o.ActiveInHierarchy && !o.IsDestroyed) list.Add(p);
        }
        return list;
    }

    /// <summary>Ends every projectile in flight as a hit on scenery.</summary>
    public void EndShots()
    {
        // The null stands for a hit with no enemy part involved, and the upward normal is that of
        // flat ground.
        foreach (var p in Projectiles()) p.OnHit(Vector3.UnitY, null);
    }

    /// <summary>Runs one frame and records the state label if it changed.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step();
            // Read after the frame and compared with the last entry alone. Labels A, A, B, A are
            // recorded as A, B, A, and a state that comes and goes within one frame is not seen.
            if (StatesShown.Count == 0 || StatesShown[^1] != State.Text) StatesShown.Add(State.Text);
        }
    }

    /// <summary>
    /// Tests the condition before stepping, so one that already holds costs no frame. The limit is
    /// in engine time, not wall-clock time, and running past it throws with the current game state
    /// in the message.
    /// </summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f, string? what = null)
    {
        double until = Engine.Timing.TimePrecise + maxSeconds;
        while (!condition())
        {
            if (Engine.Timing.TimePrecise > until) throw new TimeoutException($"{what ?? "condition"} not met within {maxSeconds} s; state {Manager.CurrentState}.");
            Step();
        }
    }

    public void StepSeconds(float seconds)
    {
        // The small slack keeps rounding from adding a frame. At 60 frames a second, 0.5 s takes
        // 30 frames and 0.02 s takes 2; zero or less takes none.
        double until = Engine.Timing.TimePrecise + seconds - 1e-6;
        while (Engine.Timing.TimePrecise < until) Step();
    }

    /// <summary>Tap: press for a frame, release for a frame.</summary>
    public void Tap(Vector2 at)
    {
        // Press and release need a frame each, since input that goes down and up before a step
        // might not be seen as held.
        Engine.PointerDown(at);
        Step();
        Engine.PointerUp();
        Step();
    }

    /// <summary>From the start screen to the player's turn.</summary>
    public void StartPlay()
    {
        // One frame lets the freshly activated scene start before it is tapped.
        Step();
        Tap(new Vector2(270, 480));
        // Fails here, at the cause, if the tap did not start play, and not later in the calling
        // test.
        Assert.Equal(GameManager.GameState.PlayerStart, Manager.CurrentState);
    }

    /// <summary>Touch, drag by <paramref name="drag"/> pixels over a few frames, release: the shot is fired.</summary>
    public void Aim(Vector2 drag, int frames = 5)
    {
        var at = new Vector2(270, 480);
        Engine.PointerDown(at);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            // Each position is measured from the starting point, not from the last one. A drag of
            // (100, 0) over 5 frames goes to 20, 40, 60, 80 and 100 pixels; without the cast,
            // integer division would give 0 until the last frame. With press and release the
            // default takes 7 frames.
            Engine.PointerMove(at + drag * (i / (float)frames));
            Step();
        }
        Engine.PointerUp();
        Step();
    }

    /// <summary>
    /// Lets a test assert that nothing was logged at error level during its run.
    /// </summary>
    public List<string> Errors() => Engine.Log.Messages(LogLevel.Error);

    public void Dispose()
    {
        // The engine goes first, so it has finished with the assets folder before the folder is
        // deleted.
        Engine.Dispose();
        if (_assets is not null) Directory.Delete(_assets, recursive: true);
    }
}
