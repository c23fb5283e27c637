/// <summary>
/// What is left of a destroyed vehicle for a moment: burnt copies of its meshes where it stood, smoking, with no
/// collider and no part in the game (nothing counts it, nothing strikes it). It sinks at the end of its time and
/// removes itself.
/// </summary>
public sealed class Wreck : Behaviour
{
    /// <summary>Seconds the wreck stays before it is removed.</summary>
    public float lifetime = 2.5f;

    /// <summary>World units it sinks over the last <see cref="sinkSeconds"/> of its time.</summary>
    public float sinkDepth = 1.2f;

    public float sinkSeconds = 0.6f;

    private float _age;
    private Vector3 _rest;

    /// <summary>The look of a wreck: how far its colours go toward the burnt colour.</summary>
    public sealed class Look
    {
        public Color4 burnt = new(0.08f, 0.07f, 0.065f);
        public float burn = 0.8f;
        public float lifetime = 2.5f;
        public SceneObject? smoke;
    }

    /// <summary>Makes the wreck of <paramref name="vehicle"/> (its visible meshes as they are now); none when it shows no mesh.</summary>
    public static Wreck? SpawnFrom(SceneObject vehicle, Look look, List<MeshRenderer> scratch)
    {
        scratch.Clear();
        vehicle.GetComponentsInChildren(scratch);
        if (scratch.Count == 0) return null;
        var root = new SceneObject(vehicle.Name + " Wreck");
        root.Transform.SetPositionAndRotation(vehicle.Transform.Position, vehicle.Transform.Rotation);
        for (int i = 0; i < scratch.Count; i++)
        {
            var source = scratch[i];
            var part = new SceneObject(source.SceneObject.Name, root.Transform);
            part.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            part.Transform.LocalScale = source.Transform.LossyScale;
            var copy = part.AddComponent<MeshRenderer>();
            copy.mesh = source.mesh;
            copy.model = source.model;
            copy.size = source.size;
            copy.center = source.center;
            copy.castShadows = source.castShadows;
            var c = source.color;
            copy.color = new Color4(c.r + (look.burnt.r - c.r) * look.burn, c.g + (look.burnt.g - c.g) * look.burn, c.b + (look.burnt.b - c.b) * look.burn, c.a);
            copy.emission = 0f;
        }
        scratch.Clear();
        if (look.smoke is not null) SceneObject.Instantiate(look.smoke, root.Transform.Position, Quaternion.Identity, root.Transform);
        var wreck = root.AddComponent<Wreck>();
        wreck.lifetime = look.lifetime;
        return wreck;
    }

    protected override void OnFirstFrame() => _rest = Transform.Position;

    protected override void OnUpdate()
    {
        _age += GameTime.DeltaTime;
        float sinkFrom = lifetime - sinkSeconds;
        if (_age > sinkFrom && sinkSeconds > 0f)
            Transform.Position = _rest - Vector3.UnitY * (sinkDepth * Math.Clamp((_age - sinkFrom) / sinkSeconds, 0f, 1f));
        if (_age >= lifetime) SceneObject.Destroy();
    }
}
