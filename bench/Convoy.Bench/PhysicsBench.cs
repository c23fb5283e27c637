/*
 * Times physics steps, ray casts and sphere overlaps against one scene that Setup builds from
 * engine objects. Setup also fills the ray arrays and calls Step 200 times, so measuring starts
 * with the bodies already in motion. Step moves the kinematic boxes before it advances the world,
 * while RayCasts and SphereOverlaps only query the world and share the same ray origins.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Convoy.Bench;

/// <summary>
/// The physics world at the game's size: 120 static boxes (road, scenery, enemy bodies and hit zones) and
/// 10 moving bodies (5 kinematic boxes moved by code every step, 5 dynamic spheres under gravity on a floor).
/// One step, 10,000 ray casts and 1,000 sphere overlaps into a six-entry buffer.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Rays = 10_000;
    private const int Overlaps = 1_000;
    /// <summary>
    /// Bits 7 to 10, which cover the layers 7, 8 and 10 that Setup gives the static boxes and the
    /// movers.
    /// </summary>
    private const int ShotMask = 0x780;

    private EngineRuntime _runtime = null!;
    private PhysicsSystem _physics = null!;
    private readonly List<RigidBody> _movers = new();
    private readonly Collider[] _buffer = new Collider[6];
    private Vector3[] _rayOrigins = null!;
    private Vector3[] _rayDirections = null!;
    private int _step;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = Path.GetTempPath(), WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        _physics = _runtime.GetSystem<PhysicsSystem>();

        var floor = new SceneObject("floor") { Layer = 7 };
        floor.Transform.Position = new(0, -0.5f, 10);
        floor.AddComponent<BoxCollider>().size = new(40, 1, 40);
        int[] layers = { 7, 8, 10 };
        // Twelve columns, 3 apart. As 12 is a multiple of 3, a column keeps one layer: boxes 1 and
        // 13 both stand in column 1 on layer 8.
        for (int i = 0; i < 119; i++)
        {
            var o = new SceneObject("static" + i) { Layer = layers[i % 3] };
            o.Transform.Position = new((i % 12) * 3f - 16.5f, 0.5f + (i % 2), (i / 12) * 3f);
            o.AddComponent<BoxCollider>().size = new(1.5f, 1f, 2f);
        }
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject("mover" + i) { Layer = 8 };
            o.Transform.Position = new(i * 4f - 8f, 3f, 5f);
            o.AddComponent<BoxCollider>().size = new(1.8f, 1.2f, 3.6f);
            var body = o.AddComponent<RigidBody>();
            body.motion = RigidBodyMotion.Kinematic;
            _movers.Add(body);
        }
        for (int i = 0; i < 5; i++)
        {
            var o = new SceneObject("ball" + i);
            o.Transform.Position = new(i * 4f - 8f, 6f, 15f);
            o.AddComponent<SphereCollider>().radius = 0.4f;
            o.AddComponent<RigidBody>();
        }

        // The fixed seed repeats the same rays in each run. A ray drops 0.4 per unit of z from
        // height 8, so an unblocked one reaches floor height at z = 15.
        var random = new Random(1);
        _rayOrigins = new Vector3[Rays];
        _rayDirections = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            _rayOrigins[i] = new((float)random.NextDouble() * 30f - 15f, 8f, -5f);
            _rayDirections[i] = Vector3.Normalize(new((float)random.NextDouble() - 0.5f, -0.4f, 1f));
        }
        for (int i = 0; i < 200; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        _step++;
        for (int i = 0; i < _movers.Count; i++)
        {
            var t = _movers[i].Transform;
            // Computed from the step count rather than added up, so z stays between 1 and 9
            // however long the run is.
            t.Position = new(t.Position.X, 3f, 5f + 4f * MathF.Sin(_step * 0.05f + i));
        }
        _physics.PhysicsStep(0.02f);
    }

    /// <summary>
    /// Figures are per ray, not per call; returning the count keeps the casts from being optimised
    /// away.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Rays)]
    public int RayCasts()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (PhysicsWorld.Raycast(_rayOrigins[i], _rayDirections[i], out _, 60f, ShotMask)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Overlaps)]
    public int SphereOverlaps()
    {
        int found = 0;
        // Only x comes from the ray origins; z walks from 0 to 29 along the rows, and the mask
        // admits layer 8 alone.
        for (int i = 0; i < Overlaps; i++) found += PhysicsWorld.OverlapSphere(_rayOrigins[i] with { Y = 1f, Z = (i % 30) * 1f }, 2f, _buffer, 1 << 8);
        return found;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
