using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>
/// Base of the physics shapes attached to scene objects. A collider takes part in the world while it is enabled and
/// its object is active: it belongs to the nearest enabled <see cref="RigidBody"/> on its object or up the hierarchy
/// (<see cref="AttachedRigidBody"/>) and moves with it, or, without one, it is static and follows its own object
/// wherever code moves it (re-synchronised every physics step). Disabling, deactivating or destroying it takes it
/// out of the world at once. Its layer is its object's <see cref="SceneObject.Layer"/>, read at every step and query.
/// Which body a collider belongs to is decided when it, or a body above it, enters or leaves the world; moving it
/// under another parent does not re-attach it until then.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger volume raises trigger-entered for whatever enters it and blocks nothing. Default false.</summary>
    public bool isTrigger;

    /// <summary>The shape's centre in the object's local space. Default the object's origin.</summary>
    public Vector3 center;

    /// <summary>The physics system's bookkeeping while this collider is in its world; none outside it.</summary>
    internal ColliderProxy? Proxy;

    /// <summary>
    /// The rigid body this collider belongs to: once placed in the world, the body it moves with (none when static);
    /// otherwise the nearest enabled rigid body on its object or up the hierarchy.
    /// </summary>
    public RigidBody? AttachedRigidBody => Proxy is { Shape: not null } p ? p.Body : FindBody(requireInWorld: false);

    /// <summary>The authored size fields, to notice when code changes them.</summary>
    internal abstract Vector3 RawExtent { get; }

    /// <summary>The shape's extent with the object's scale applied: a box's full size, or a sphere's radius in x.</summary>
    internal abstract Vector3 ScaledExtent(Vector3 absoluteScale);

    internal abstract RigidBodyShape CreateInnerShape(Vector3 extent);

    internal abstract void ApplyExtent(RigidBodyShape inner, Vector3 extent);

    /// <summary>The nearest enabled rigid body on this object or an ancestor (in the world, when asked).</summary>
    internal RigidBody? FindBody(bool requireInWorld)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not RigidBody body || body.IsDestroyed || !body.Enabled) continue;
                if (requireInWorld && body.Proxy is null) continue;
                return body;
            }
        }
        return null;
    }

    protected internal override void OnActivate() => EngineRuntime.Current.Physics.AddCollider(this);

    protected internal override void OnDeactivate() => Proxy?.World.RemoveCollider(this);
}
