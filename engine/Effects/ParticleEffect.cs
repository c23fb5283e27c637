using System.Numerics;
using Engine.Animation;

namespace Engine.Effects;

/// <summary>
/// Emits and simulates particles in world space. A play lasts <see cref="duration"/> seconds (again and
/// again with <see cref="loop"/>): particles come out at <see cref="rateOverTime"/> per second and in
/// <see cref="bursts"/>, from the <see cref="shape"/> at the object's pose, and live their drawn lifetime under
/// gravity (<see cref="gravityModifier"/> × 9.81 down). The object's scale (its average over the axes) scales
/// the shape, the start speed and the start size. At most <see cref="maxParticles"/> live at once: the pool is
/// allocated when the effect first plays, and nothing is allocated after that. When a play has ended (or
/// <see cref="Stop"/> was called) and the last particle has died, <see cref="stopAction"/> runs once.
/// Deactivating the object stops the effect and clears its particles; with <see cref="playOnActivate"/> it
/// plays again from the start whenever it activates. Simulated by <see cref="EffectSystem"/> after the
/// timed routines.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    public const float Gravity = 9.81f;

    /// <summary>Seconds of one play (one cycle when looping). Default 1.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnActivate = true;

    /// <summary>Particles per second while playing. Default 10.</summary>
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(5f);
    public FloatRange startSize = new(1f);
    public ColorRange startColor = new(Color4.White);

    /// <summary>Multiplies the start colour over each particle's life (0..1); none keeps it.</summary>
    public ColorGradient? colorOverLifetime;

    /// <summary>Multiplies the start size over each particle's life (0..1); none keeps it.</summary>
    public AnimationCurve? sizeOverLifetime;

    /// <summary>Multiple of 9.81 m/s² pulling particles down; 0 lets them fly straight.</summary>
    public float gravityModifier;

    public ParticleShape shape = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc. Default 0.5.</summary>
    public float radius = 0.5f;

    /// <summary>Half-angle of the cone in degrees. Default 25.</summary>
    public float angle = 25f;

    /// <summary>The pool's size: live particles at most. Default 100.</summary>
    public int maxParticles = 100;

    public ParticleStopAction stopAction = ParticleStopAction.None;

    /// <summary>
    /// The share of their colour (and opacity) this effect's particles keep while the player asks for fewer flashes
    /// (<see cref="Settings.PlayerSettings.FewerFlashes"/>); 1, the default, leaves them as they are. Muzzle flashes set less.
    /// </summary>
    public float fewerFlashesShare = 1f;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _played;
    private bool _stopHandled;
    private float _time;
    private float _rateCarry;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    /// <summary>Still emitting new particles.</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing. Valid until the next simulation step; do not keep it.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts a play from its beginning; a play already running goes on unchanged. Particles still alive are kept.</summary>
    public void Play()
    {
        if (_emitting) return;
        EnsurePool();
        _emitting = true;
        _played = true;
        _stopHandled = false;
        _time = 0f;
        _rateCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives, then the stop action runs.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    protected internal override void OnActivate()
    {
        EngineRuntime.Current.Effects.Add(this);
        if (playOnActivate) Play();
    }

    protected internal override void OnDeactivate()
    {
        EngineRuntime.Current.Effects.Remove(this);
        _emitting = false;
        _count = 0;
    }

    /// <summary>Ages and moves the live particles by <paramref name="deltaTime"/>, emits what is due and runs the stop action when done.</summary>
    internal void Simulate(float deltaTime, SharedRandom random)
    {
        Advance(deltaTime);
        if (_emitting) Emit(deltaTime, random);
        if (_played && !_stopHandled && !_emitting && _count == 0)
        {
            _stopHandled = true;
            switch (stopAction)
            {
                case ParticleStopAction.Destroy:
                    SceneObject.Destroy();
                    break;
                case ParticleStopAction.Deactivate:
                    SceneObject.SetActive(false);
                    break;
            }
        }
    }

    private void Advance(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        var particles = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float life = p.Age / p.Lifetime;
            p.Size = sizeOverLifetime is null ? p.StartSize : p.StartSize * sizeOverLifetime.Evaluate(life);
            p.Color = colorOverLifetime is null ? p.StartColor : p.StartColor * colorOverLifetime.Evaluate(life);
        }
    }

    private void Emit(float dt, SharedRandom random)
    {
        float length = duration > 0f ? duration : 0f;
        float start = _time;
        float end = _time + dt;
        _rateCarry += rateOverTime > 0f ? rateOverTime * dt : 0f;
        int fromRate = (int)_rateCarry;
        _rateCarry -= fromRate;
        Spawn(fromRate, random);

        // Bursts fire when their time falls in [start, end) of a cycle (the end of a play included);
        // a long frame may cross into later cycles.
        for (int cycle = 0; ; cycle++)
        {
            bool cycleEnds = end >= length;
            float windowEnd = cycleEnds ? length : end;
            for (int i = 0; i < bursts.Count; i++)
            {
                float at = bursts[i].time;
                if (at >= start && (at < windowEnd || (cycleEnds && at == length))) Spawn(bursts[i].count, random);
            }
            if (!cycleEnds)
            {
                _time = end;
                return;
            }
            if (!loop || length <= 0f || cycle >= 8)
            {
                _emitting = loop && length > 0f;
                _time = 0f;
                return;
            }
            end -= length;
            start = 0f;
        }
    }

    private void Spawn(int count, SharedRandom random)
    {
        if (count <= 0) return;
        EnsurePool();
        bool dimmed = fewerFlashesShare < 1f && EngineRuntime.Current.Settings.FewerFlashes.Value;
        var t = Transform;
        Vector3 origin = t.Position;
        Quaternion rotation = t.Rotation;
        Vector3 s = t.LossyScale;
        float scale = (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        float cosAngle = MathF.Cos(Math.Clamp(angle, 0f, 180f) * Rotations.Deg2Rad);
        for (int n = 0; n < count && _count < _particles.Length; n++)
        {
            Vector3 offset, direction;
            if (shape == ParticleShape.Sphere)
            {
                direction = random.OnUnitSphere();
                offset = direction * (radius * MathF.Cbrt(random.Value));
            }
            else
            {
                var disc = random.InsideUnitCircle() * radius;
                offset = new Vector3(disc.X, disc.Y, 0f);
                float cos = 1f - random.Value * (1f - cosAngle);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float phi = random.Value * MathF.Tau;
                direction = new Vector3(sin * MathF.Cos(phi), sin * MathF.Sin(phi), cos);
            }
            ref var p = ref _particles[_count++];
            p.Position = origin + Vector3.Transform(offset * scale, rotation);
            p.Velocity = Vector3.Transform(direction, rotation) * (startSpeed.Draw(random) * scale);
            p.Age = 0f;
            p.Lifetime = MathF.Max(startLifetime.Draw(random), 1e-4f);
            p.StartSize = startSize.Draw(random) * scale;
            p.StartColor = startColor.Draw(random);
            if (dimmed) p.StartColor *= new Color4(fewerFlashesShare, fewerFlashesShare, fewerFlashesShare, fewerFlashesShare);
            p.Size = sizeOverLifetime is null ? p.StartSize : p.StartSize * sizeOverLifetime.Evaluate(0f);
            p.Color = colorOverLifetime is null ? p.StartColor : p.StartColor * colorOverLifetime.Evaluate(0f);
        }
    }

    private void EnsurePool()
    {
        int size = Math.Max(0, maxParticles);
        if (_particles.Length == size) return;
        var pool = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, pool, _count);
        _particles = pool;
    }
}
