using System.Numerics;
using Engine.Data;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The physics world of one engine runtime, over a Jitter2 world stepped single-threaded. Each fixed step, after the
/// physics-step hooks: bodies and static colliders are placed where their objects now are, the world advances,
/// dynamic bodies write their poses back to their objects, and the contacts that began during the step are
/// delivered. One per runtime (<see cref="EngineRuntime.Physics"/>); everything runs on the main thread.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private World? _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<RigidBody> _enteredBodies = new();
    private readonly List<Collider> _enteredColliders = new();
    private readonly Stack<ColliderProxy> _freeColliders = new();
    private readonly Stack<BodyProxy> _freeBodies = new();
    private int _nextColliderId = 1;
    private PhysicsLayerTable? _layers;
    private AuthoredDataException? _layersFault;
    private PhysicsLayerTable? _allCollide;

    public PhysicsSystem()
    {
        _rayPre = AcceptsProxy;
        _rayPost = AcceptsRayResult;
    }

    // Made with the first body or collider: most of a runtime's start-up cost, and many runtimes (menus, tests) never need it.
    private World JitterWorld => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var world = new World
        {
            Gravity = JVector.Zero, // applied here, half before and half after each step, so flight is an exact parabola
            AllowDeactivation = false, // sleeping pairs are not re-tested, which would read as a trigger left and entered again
            SubstepCount = 1,
        };
        var filter = new PairFilter(this);
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
        return world;
    }

    /// <summary>Acceleration of dynamic bodies that use gravity. Default (0, -9.81, 0).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// The layer table: the one set with <see cref="UseLayers"/>, else the authored one, read on first use. Without an
    /// assets folder or table file every layer collides and none has a name. A damaged table file throws
    /// <see cref="AuthoredDataException"/> naming the file and the fault.
    /// </summary>
    public PhysicsLayerTable Layers
    {
        get
        {
            if (_layers is not null) return _layers;
            if (_layersFault is not null) throw _layersFault;
            try
            {
                _layers = LoadAuthoredLayers() ?? new PhysicsLayerTable();
            }
            catch (AuthoredDataException e)
            {
                _layersFault = e;
                throw;
            }
            return _layers;
        }
    }

    /// <summary>Replaces the layer table of this world (tools and tests); applies from the next step.</summary>
    public void UseLayers(PhysicsLayerTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        _layers = table;
        _layersFault = null;
    }

    private static PhysicsLayerTable? LoadAuthoredLayers()
    {
        string file;
        try
        {
            file = EngineRuntime.Current.Assets.PathOf("data/" + PhysicsLayerTable.DefaultPath + ".json");
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        return File.Exists(file) ? AssetDatabase.LoadAsset<PhysicsLayerTable>(PhysicsLayerTable.DefaultPath) : null;
    }

    /// <summary>The table used by the step's pair filter: a damaged table is reported once and every layer collides.</summary>
    private PhysicsLayerTable StepLayers()
    {
        if (_layers is not null) return _layers;
        try
        {
            return Layers;
        }
        catch (AuthoredDataException e)
        {
            if (_allCollide is null) Log.Error("Physics layers: " + e.Message + " Every layer collides until it is mended.");
            return _allCollide ??= new PhysicsLayerTable();
        }
    }

    protected internal override void PhysicsStep(float fixedDeltaTime)
    {
        if (_bodies.Count == 0 && _colliders.Count == 0) return;
        _stepLayers = StepLayers();
        PlaceEntered();
        SyncIn(fixedDeltaTime);
        BeginContacts();
        JitterWorld.Step(fixedDeltaTime, false);
        SyncOut(fixedDeltaTime);
        DeliverContacts();
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        // Objects of an unloaded scene were destroyed and left the world through their hooks; this sweeps what a
        // failing hook may have left behind.
        for (int i = _colliders.Count - 1; i >= 0; i--)
        {
            var c = _colliders[i];
            if (c.IsDestroyed || c.SceneObject.IsDestroyed || c.SceneObject.Scene == scene) RemoveCollider(c);
        }
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            var b = _bodies[i];
            if (b.IsDestroyed || b.SceneObject.IsDestroyed || b.SceneObject.Scene == scene) RemoveBody(b);
        }
    }

    public override void Dispose()
    {
        _world?.Dispose();
        base.Dispose();
    }
}
