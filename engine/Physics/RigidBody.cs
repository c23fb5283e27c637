using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Makes its object a body of the physics world, carrying the colliders on its object and below it (those not
/// claimed by a nearer body). A <see cref="RigidBodyMotion.Dynamic"/> body is moved by the simulation and writes
/// its pose to its object after every physics step; when code moves the object between steps, the body is placed
/// there at the next step and keeps its velocity. A <see cref="RigidBodyMotion.Kinematic"/> body follows its object
/// wherever code or an animation puts it. The body is in the world while it is enabled and its object is active.
/// </summary>
public sealed class RigidBody : Behaviour
{
    /// <summary>Dynamic (default) or kinematic; may be changed at run time and applies at the next step.</summary>
    public RigidBodyMotion motion = RigidBodyMotion.Dynamic;

    /// <summary>Whether <see cref="PhysicsWorld.Gravity"/> accelerates a dynamic body. Default true.</summary>
    public bool useGravity = true;

    /// <summary>Mass of a dynamic body; must be positive (otherwise an error is logged and 1 is used). Default 1.</summary>
    public float mass = 1f;

    /// <summary>Linear drag per second: each step multiplies velocity by 1 / (1 + drag × dt). Default 0, none.</summary>
    public float drag;

    /// <summary>The physics system's bookkeeping while this body is in its world; none outside it.</summary>
    internal BodyProxy? Proxy;

    // Kept with the component across leaving and entering the world: a velocity set while out of it, and whether
    // a bad mass has been reported.
    internal Vector3 PendingVelocity;
    internal bool MassFaultReported;

    /// <summary>
    /// World velocity in units per second. A kinematic body reports how fast its object moved over the last step and
    /// ignores writes. Set on a body that is not in the world yet, the velocity is applied when it enters.
    /// </summary>
    public Vector3 Velocity
    {
        get
        {
            if (Proxy is not { } p) return PendingVelocity;
            return motion == RigidBodyMotion.Kinematic ? p.MeasuredVelocity : (Vector3)p.JBody.Velocity;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("A velocity must be finite.", nameof(value));
            if (Proxy is not { } p)
            {
                PendingVelocity = value;
                return;
            }
            if (motion == RigidBodyMotion.Dynamic) p.JBody.Velocity = value;
        }
    }

    /// <summary>The body's world position, which is its object's. Setting it moves the object and the body at once.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Proxy?.World.PlaceBody(this);
        }
    }

    /// <summary>Changes a dynamic body's velocity by <paramref name="impulse"/> / <see cref="mass"/>; kinematic bodies ignore it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (motion != RigidBodyMotion.Dynamic) return;
        Velocity += impulse / EffectiveMass;
    }

    /// <summary>The mass the simulation uses: <see cref="mass"/>, or 1 when it is not a positive number (reported once by the world).</summary>
    internal float EffectiveMass => mass > 0f && float.IsFinite(mass) ? mass : 1f;

    protected internal override void OnActivate() => EngineRuntime.Current.Physics.AddBody(this);

    protected internal override void OnDeactivate() => Proxy?.World.RemoveBody(this);
}
