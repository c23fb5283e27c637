using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Convoy.Bench;

/// <summary>
/// One 0.02 s frame with a burst of six projectiles in flight over a full formation of eighteen vehicles
/// (a body and six hit zones each) above the scenery: a ray per projectile per step, no hit.
/// </summary>
[MemoryDiagnoser]
public class ProjectileFlightBench
{
    private EngineRuntime _runtime = null!;
    private readonly List<Projectile> _shots = new();

    [Params(0, 6)]
    public int Projectiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = Path.GetTempPath(), WriteLogFile = false, LogToConsole = false, RandomSeed = 1 });
        Box("Ground", 7, new Vector3(0, -0.5f, 40), new Vector3(40, 1, 120));
        for (int r = 0; r < 6; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                var centre = new Vector3(-3.33f + 3.33f * c, 0.6f, 37.5f + 5f * r);
                Box("Body", 8, centre, new Vector3(1.8f, 1.2f, 3.6f));
                for (int z = 0; z < 6; z++) Box("Zone", 10, centre + new Vector3(z % 2 == 0 ? -1f : 1f, -0.3f, -1.2f + z * 0.5f), new Vector3(0.5f, 0.6f, 0.6f), trigger: true);
            }
        }
        var template = SceneObject.CreateDetached("Bullet");
        var body = template.AddComponent<RigidBody>();
        body.useGravity = false;
        var projectile = template.AddComponent<Projectile>();
        projectile._rb = body;
        for (int i = 0; i < Projectiles; i++)
        {
            var shot = SceneObject.Instantiate(projectile);
            // Level with the formation's roof line and beside it, so every step casts through a crowded tree and hits nothing.
            shot.Init(new Vector3(-30f, 3f + i * 0.5f, 35f + i * 5f), Vector3.UnitX);
            _shots.Add(shot);
        }
        for (int i = 0; i < 10; i++) _runtime.Tick(0.02f);
    }

    private static void Box(string name, int layer, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
    }

    [Benchmark]
    public void Frame()
    {
        // Keep the shots over the formation: put each back at the start once it has crossed.
        foreach (var shot in _shots)
            if (shot._rb.Position.X > 30f) shot._rb.Position = shot._rb.Position with { X = -30f };
        _runtime.Tick(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
