using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    internal void AddBody(RigidBody body)
    {
        if (body.Proxy is not null) return;
        var t = body.Transform;
        var j = JitterWorld.CreateRigidBody();
        j.Tag = body;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        var proxy = _freeBodies.Count > 0 ? _freeBodies.Pop() : new BodyProxy();
        proxy.World = this;
        proxy.JBody = j;
        proxy.Index = _bodies.Count;
        body.Proxy = proxy;
        _bodies.Add(body);
        ConfigureMotion(body);
        ApplyMass(body);
        if (body.motion == RigidBodyMotion.Dynamic) j.Velocity = body.PendingVelocity;
        body.PendingVelocity = Vector3.Zero;
        body.Proxy!.MeasuredVelocity = Vector3.Zero;
        body.Proxy!.LastKinematicPosition = t.Position;
        body.Proxy!.SyncedMatrix = t.LocalToWorld;
        _enteredBodies.Add(body);

        // Colliders already placed below this body now move with it, unless a nearer body holds them.
        _scratch.Clear();
        body.SceneObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.Proxy is not { Shape: not null } p || p.World != this || p.Body == body) continue;
            if (c.FindBody(requireInWorld: true) != body) continue;
            Detach(c);
            Attach(c, body);
        }
        _scratch.Clear();
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.Proxy?.World != this) return;
        _enteredBodies.Remove(body);
        var j = body.Proxy!.JBody!;
        body.PendingVelocity = body.Proxy!.AppliedMotion == RigidBodyMotion.Dynamic ? (Vector3)j.Velocity : Vector3.Zero;
        _scratch.Clear();
        _scratch.AddRange(body.Proxy!.Colliders);
        for (int i = 0; i < _scratch.Count; i++) Detach(_scratch[i]);
        JitterWorld.Remove(j);
        var proxy = body.Proxy!;
        SwapRemove(_bodies, proxy.Index);
        body.Proxy = null;
        proxy.Reset();
        _freeBodies.Push(proxy);

        // Colliders that stay in the world move to the next body up, or become static. Those whose object is being
        // deactivated with the body leave now instead of being re-homed for nothing.
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (HierarchyActive(c.Transform)) Attach(c, c.FindBody(requireInWorld: true));
            else RemoveCollider(c);
        }
        _scratch.Clear();
    }

    /// <summary>Joins the world; its shape is built at the next step or query, so fields set right after adding it count.</summary>
    internal void AddCollider(Collider collider)
    {
        if (collider.Proxy is not null) return;
        var proxy = _freeColliders.Count > 0 ? _freeColliders.Pop() : new ColliderProxy();
        proxy.World = this;
        proxy.Id = _nextColliderId++;
        proxy.Index = _colliders.Count;
        collider.Proxy = proxy;
        _colliders.Add(collider);
        _enteredColliders.Add(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.Proxy is not { } proxy || proxy.World != this) return;
        if (proxy.Shape is null) _enteredColliders.Remove(collider);
        Detach(collider);
        SwapRemove(_colliders, proxy.Index);
        collider.Proxy = null;
        proxy.Reset();
        _freeColliders.Push(proxy);
    }

    /// <summary>
    /// Places what entered the world since the last step or query where its object now is, with the fields it now
    /// has: code usually adds a component, then sets its size and moves its object.
    /// </summary>
    private void PlaceEntered()
    {
        if (_enteredBodies.Count == 0 && _enteredColliders.Count == 0) return;
        for (int i = 0; i < _enteredBodies.Count; i++)
        {
            var body = _enteredBodies[i];
            PlaceBody(body);
            for (int k = 0; k < body.Proxy!.Colliders.Count; k++) SyncCollider(body.Proxy!.Colliders[k]);
        }
        _enteredBodies.Clear();
        for (int i = 0; i < _enteredColliders.Count; i++)
        {
            var c = _enteredColliders[i];
            if (c.Proxy is { Shape: null } p && p.World == this) Attach(c, c.FindBody(requireInWorld: true));
        }
        _enteredColliders.Clear();
    }

    /// <summary>Moves a body and its object's pose into the simulation at once (a teleport by code).</summary>
    internal void PlaceBody(RigidBody body)
    {
        var j = body.Proxy!.JBody;
        if (j is null) return;
        var t = body.Transform;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        body.Proxy!.SyncedMatrix = t.LocalToWorld;
    }

    /// <summary>Gives a collider a fresh shape on <paramref name="body"/>, or on a static body of its own.</summary>
    private void Attach(Collider c, RigidBody? body)
    {
        var t = c.Transform;
        var m = t.LocalToWorld;
        var extent = c.ScaledExtent(Vector3.Abs(t.LossyScale));
        var shape = new ColliderShape(c, c.CreateInnerShape(extent));
        c.Proxy!.Shape = shape;
        c.Proxy!.Body = body;
        c.Proxy!.AppliedExtent = extent;
        c.Proxy!.AppliedCenter = c.center;
        c.Proxy!.AppliedRaw = c.RawExtent;
        c.Proxy!.SyncedMatrix = m;
        if (body is null)
        {
            var j = JitterWorld.CreateRigidBody();
            j.Tag = c;
            j.MotionType = MotionType.Static;
            j.Position = Vector3.Transform(c.center, m);
            j.Orientation = t.Rotation;
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Proxy!.StaticBody = j;
            return;
        }
        PlaceOnBody(c, body);
        c.Proxy!.SyncedBodyMatrix = body.Transform.LocalToWorld;
        body.Proxy!.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Proxy!.Colliders.Add(c);
        ApplyMass(body);
    }

    private void Detach(Collider c)
    {
        var shape = c.Proxy!.Shape;
        if (shape is null) return;
        if (c.Proxy!.Body is { } body)
        {
            body.Proxy!.JBody!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Proxy!.Colliders.Remove(c);
            ApplyMass(body);
        }
        else if (c.Proxy!.StaticBody is { } j)
        {
            JitterWorld.Remove(j);
        }
        c.Proxy!.Shape = null;
        c.Proxy!.Body = null;
        c.Proxy!.StaticBody = null;
    }

    /// <summary>Sets the shape's offset and turn relative to the body it rides on.</summary>
    private static void PlaceOnBody(Collider c, RigidBody body)
    {
        PoseOnBody(c, body, out var translation, out var transformation);
        c.Proxy!.Shape!.Translation = translation;
        c.Proxy!.Shape.Transformation = transformation;
    }

    private static void PoseOnBody(Collider c, RigidBody body, out JVector translation, out JMatrix transformation)
    {
        var t = c.Transform;
        var bt = body.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var worldCenter = Vector3.Transform(c.center, t.LocalToWorld);
        translation = Vector3.Transform(worldCenter - bt.Position, inverse);
        transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(inverse * t.Rotation));
    }

    private static void ConfigureMotion(RigidBody body)
    {
        var j = body.Proxy!.JBody!;
        j.MotionType = MotionType.Dynamic;
        j.AffectedByGravity = false;
        j.Damping = (0f, j.Damping.Item2); // drag is applied here, as the author set it
        if (body.motion == RigidBodyMotion.Kinematic)
        {
            // Dynamic but locked: it follows its object exactly, pushes nothing, and still meets other locked bodies.
            j.AllowedMotion = MotionAxes.None;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.AllowedMotion = MotionAxes.All;
        }
        body.Proxy!.AppliedMotion = body.motion;
    }

    private static void ApplyMass(RigidBody body)
    {
        float mass = body.mass;
        bool valid = body.EffectiveMass == mass;
        if (!valid && !body.MassFaultReported)
            Log.Error($"The rigid body of '{body.Name}' has mass {mass}; a mass must be positive. It moves as if its mass were 1.");
        body.MassFaultReported = !valid;
        body.Proxy!.AppliedMass = mass;
        body.Proxy!.JBody!.SetMassInertia(body.EffectiveMass);
    }

    private static bool HierarchyActive(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (!p.SceneObject.ActiveInHierarchy) return false;
        return true;
    }

    private static void SwapRemove<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            SetIndex(moved, index);
        }
        list.RemoveAt(last);
    }

    private static void SetIndex(object item, int index)
    {
        if (item is RigidBody b) b.Proxy!.Index = index;
        else ((Collider)item).Proxy!.Index = index;
    }
}
