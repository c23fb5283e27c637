using Engine.Physics;

/// <summary>
/// The aiming preview: a fixed pool of dots along the closed-form ballistic arc and a marker where the
/// arc first meets scenery, an enemy body or a hit zone. Gravity is a fixed 9.81 down, whatever the
/// physics world says, so projectile templates must fall the same way for the preview to be true.
/// </summary>
public sealed class ProjecileArc : Behaviour
{
    private const float HalfGravity = 4.905f;
    private const float MaxFlightSeconds = 2f;
    private const float MaxWorldX = 50f;
    // What a shot can strike; the projectiles' border is not an obstacle.
    private const int ObstacleMask = Projectile.HitMask & ~(1 << Projectile.BorderLayer);

    public int maxSegments = 30;
    [Authored] private SceneObject? _arcSegmentPrefab;
    [Authored] private SceneObject?[] _arc = Array.Empty<SceneObject?>();
    [Authored] private SceneObject? _hitPoint;
    private Collider? _hitCollider;
    private Vector3 _aimPoint;

    /// <summary>The collider the last cast arc ended on, or none when it met nothing.</summary>
    internal Collider? HitCollider => _hitCollider;

    /// <summary>Where the last cast arc ends: its impact point, or the end of its last clear step.</summary>
    internal Vector3 AimPoint => _aimPoint;

    protected override void OnCreate()
    {
        foreach (var segment in _arc) segment?.SetActive(false);
    }

    /// <summary>Number of whole clear steps before the first obstacle; places and shows the marker on a hit, hides it otherwise.</summary>
    public int RaycastArc(Vector3 start, Vector3 velocity, float xstep)
    {
        bool landed = PredictLanding(start, velocity, xstep, out RaycastHit hit, out int count, out _aimPoint);
        _hitCollider = landed ? hit.Collider : null;
        if (_hitPoint is not null)
        {
            if (landed) _hitPoint.Transform.Position = hit.Point;
            _hitPoint.SetActive(landed);
        }
        return count;
    }

    /// <summary>
    /// Walks the arc as the preview draws it and reports where it first meets scenery, an enemy body or a hit zone
    /// within its 2 s of flight: true with <paramref name="landing"/> set, false when it meets nothing (or has no
    /// horizontal speed). <paramref name="clearSteps"/> is the number of whole clear steps before the obstacle and
    /// <paramref name="end"/> where the walk stopped (the impact, or the end of the last clear step). Moves
    /// nothing, so a caller may ask about any aim.
    /// </summary>
    public bool PredictLanding(Vector3 start, Vector3 velocity, float xstep, out RaycastHit landing, out int clearSteps, out Vector3 end)
    {
        landing = default;
        clearSteps = 0;
        end = start;
        var arc = new Ballistic(start, velocity, xstep);
        if (!(arc.Dt < MaxFlightSeconds)) return false;
        Vector3 prev = start;
        float t = arc.Dt;
        bool red = true;
        while (true)
        {
            Vector3 p = arc.At(t);
            if (p.X >= MaxWorldX) break;
            DebugDraw.Line(prev, p, red ? Color4.Red : Color4.Green);
            red = !red;
            Vector3 step = p - prev;
            float d = step.Length();
            Vector3 u = step / d;
            if (PhysicsWorld.Raycast(prev - 0.1f * u, u, out landing, d + 0.1f, ObstacleMask))
            {
                DebugDraw.Line(landing.Point, landing.Point + Vector3.UnitY * 3f, Color4.Green);
                end = landing.Point;
                return true;
            }
            clearSteps++;
            t += arc.Dt;
            prev = p;
            end = p;
            if (!(t < MaxFlightSeconds)) break;
        }
        return false;
    }

    /// <summary>
    /// Where the preview's flight from <paramref name="start"/> at <paramref name="velocity"/> comes down through
    /// <paramref name="height"/>, ignoring everything in its way: false when it never gets that low (it starts below
    /// and never climbs to it).
    /// </summary>
    public static bool LandingAtHeight(Vector3 start, Vector3 velocity, float height, out Vector3 point)
    {
        point = default;
        // start.y + w t - g t^2 / 2 = height, the later root.
        float w = velocity.Y;
        float discriminant = w * w + 4f * HalfGravity * (start.Y - height);
        if (discriminant < 0f) return false;
        float t = (w + MathF.Sqrt(discriminant)) / (2f * HalfGravity);
        if (!(t >= 0f)) return false;
        point = new Vector3(start.X + velocity.X * t, height, start.Z + velocity.Z * t);
        return true;
    }

    /// <summary>
    /// Shows the first min(pool size, <paramref name="n"/>) dots at the arc's points and hides the rest; each dot
    /// is turned along the flight, so a long dot reads as a dash of one path.
    /// </summary>
    public void UpdateArcLimit(Vector3 start, Vector3 velocity, float xstep, int n)
    {
        var arc = new Ballistic(start, velocity, xstep);
        int k = Math.Min(_arc.Length, n);
        for (int i = 0; i < _arc.Length; i++) _arc[i]?.SetActive(i < k);
        for (int i = 0; i < k; i++)
        {
            if (_arc[i] is { } segment)
            {
                float t = arc.Dt * (i + 1);
                segment.Transform.SetPositionAndRotation(arc.At(t), Rotations.LookRotation(arc.VelocityAt(t)));
            }
        }
    }

    public void UpdateArc(Vector3 start, Vector3 velocity, float xstep)
    {
        int count = RaycastArc(start, velocity, xstep);
        UpdateArcLimit(start, velocity, xstep, count);
    }

    /// <summary>Authoring tool: rebuilds the dot pool from the segment template, <see cref="maxSegments"/> dots.</summary>
    public void Generate()
    {
        foreach (var segment in _arc) segment?.DestroyImmediately();
        _arc = new SceneObject?[Math.Max(0, maxSegments)];
        if (_arcSegmentPrefab is null) return;
        for (int i = 0; i < _arc.Length; i++)
        {
            var dot = SceneObject.Instantiate(_arcSegmentPrefab, Transform);
            dot.Transform.LocalPosition = new Vector3(0, 0, i);
            _arc[i] = dot;
        }
    }

    /// <summary>The closed-form flight: horizontal direction F, speeds h and w, and the time per horizontal step.</summary>
    private readonly struct Ballistic
    {
        private readonly Vector3 _start;
        private readonly Vector3 _forward;
        private readonly float _h;
        private readonly float _w;

        public Ballistic(Vector3 start, Vector3 velocity, float xstep)
        {
            _start = start;
            Vector3 side = Vector3.Cross(Vector3.UnitY, velocity);
            // No horizontal part (straight up or zero): F is zero and the step time infinite.
            _forward = side.LengthSquared() > 1e-12f ? Vector3.Normalize(Vector3.Cross(Vector3.Normalize(side), Vector3.UnitY)) : Vector3.Zero;
            _h = Vector3.Dot(_forward, velocity);
            _w = velocity.Y;
            Dt = _h > 0f ? xstep / _h : float.PositiveInfinity;
        }

        public float Dt { get; }

        public Vector3 VelocityAt(float t) => _forward * _h + Vector3.UnitY * (_w - 2f * HalfGravity * t);

        public Vector3 At(float t) => _start + _forward * (_h * t) + Vector3.UnitY * (_w * t - HalfGravity * t * t);
    }
}
