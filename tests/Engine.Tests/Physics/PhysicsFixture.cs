using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: boxes, spheres and a behaviour that records what it is told.</summary>
internal static class PhysicsFixture
{
    /// <summary>The repository's authored assets folder, found above the test binaries.</summary>
    public static string RepoAssets
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (File.Exists(Path.Combine(candidate, "data", "Physics", "Layers.json"))) return candidate;
            }
            throw new DirectoryNotFoundException("No assets folder with data/Physics/Layers.json above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>An engine on the authored assets, one frame per 0.02 s physics step.</summary>
    public static TestEngine NewEngine() => new(assetsPath: RepoAssets, frameTime: 0.02f);

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = radius;
        return sphere;
    }

    /// <summary>A box on a body of its own that only code or an animation moves.</summary>
    public static (RigidBody Body, BoxCollider Box, Recorder Recorder) ScriptedBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var box = Box(name, position, size, layer);
        var body = box.SceneObject.AddComponent<RigidBody>();
        body.motion = RigidBodyMotion.Kinematic;
        body.useGravity = false;
        return (body, box, box.SceneObject.AddComponent<Recorder>());
    }
}

/// <summary>Records the contacts a behaviour is told about, with the other side's collider.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<(Collider Other, RigidBody? OtherBody, Vector3 Normal)> Collisions = new();
    public readonly List<Collider> Triggers = new();

    protected internal override void OnCollisionBegan(Collision collision) => Collisions.Add((collision.Collider, collision.RigidBody, collision.Normal));

    protected internal override void OnTriggerEntered(Collider other) => Triggers.Add(other);
}
