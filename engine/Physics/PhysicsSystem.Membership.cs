using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    internal void AddBody(RigidBody body)
    {
        if (body.World is not null) return;
        var t = body.Transform;
        var j = JitterWorld.CreateRigidBody();
        j.Tag = body;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        body.JBody = j;
        body.World = this;
        body.WorldIndex = _bodies.Count;
        _bodies.Add(body);
        ConfigureMotion(body);
        ApplyMass(body);
        if (body.motion == RigidBodyMotion.Dynamic) j.Velocity = body.PendingVelocity;
        body.PendingVelocity = Vector3.Zero;
        body.MeasuredVelocity = Vector3.Zero;
        body.LastKinematicPosition = t.Position;
        body.SyncedMatrix = t.LocalToWorld;
        _enteredBodies.Add(body);

        // Colliders already placed below this body now move with it, unless a nearer body holds them.
        _scratch.Clear();
        body.SceneObject.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c.World != this || c.Shape is null || c.Body == body) continue;
            if (c.FindBody(requireInWorld: true) != body) continue;
            Detach(c);
            Attach(c, body);
        }
        _scratch.Clear();
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.World != this) return;
        _enteredBodies.Remove(body);
        var j = body.JBody!;
        body.PendingVelocity = body.AppliedMotion == RigidBodyMotion.Dynamic ? (Vector3)j.Velocity : Vector3.Zero;
        _scratch.Clear();
        _scratch.AddRange(body.Colliders);
        for (int i = 0; i < _scratch.Count; i++) Detach(_scratch[i]);
        JitterWorld.Remove(j);
        body.JBody = null;
        body.World = null;
        SwapRemove(_bodies, body.WorldIndex);
        body.WorldIndex = -1;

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
        if (collider.World is not null) return;
        collider.World = this;
        collider.Id = _nextColliderId++;
        collider.WorldIndex = _colliders.Count;
        _colliders.Add(collider);
        _enteredColliders.Add(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this) return;
        if (collider.Shape is null) _enteredColliders.Remove(collider);
        Detach(collider);
        collider.World = null;
        SwapRemove(_colliders, collider.WorldIndex);
        collider.WorldIndex = -1;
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
            for (int k = 0; k < body.Colliders.Count; k++) SyncCollider(body.Colliders[k]);
        }
        _enteredBodies.Clear();
        for (int i = 0; i < _enteredColliders.Count; i++)
        {
            var c = _enteredColliders[i];
            if (c.World == this && c.Shape is null) Attach(c, c.FindBody(requireInWorld: true));
        }
        _enteredColliders.Clear();
    }

    /// <summary>Moves a body and its object's pose into the simulation at once (a teleport by code).</summary>
    internal void PlaceBody(RigidBody body)
    {
        var j = body.JBody;
        if (j is null) return;
        var t = body.Transform;
        j.Position = t.Position;
        j.Orientation = t.Rotation;
        body.SyncedMatrix = t.LocalToWorld;
    }

    /// <summary>Gives a collider a fresh shape on <paramref name="body"/>, or on a static body of its own.</summary>
    private void Attach(Collider c, RigidBody? body)
    {
        var t = c.Transform;
        var m = t.LocalToWorld;
        var extent = c.ScaledExtent(Vector3.Abs(t.LossyScale));
        var shape = new ColliderShape(c, c.CreateInnerShape(extent));
        c.Shape = shape;
        c.Body = body;
        c.AppliedExtent = extent;
        c.AppliedCenter = c.center;
        c.AppliedRaw = c.RawExtent;
        c.SyncedMatrix = m;
        if (body is null)
        {
            var j = JitterWorld.CreateRigidBody();
            j.Tag = c;
            j.MotionType = MotionType.Static;
            j.Position = Vector3.Transform(c.center, m);
            j.Orientation = t.Rotation;
            j.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = j;
            return;
        }
        PlaceOnBody(c, body);
        c.SyncedBodyMatrix = body.Transform.LocalToWorld;
        body.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Colliders.Add(c);
        ApplyMass(body);
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape is null) return;
        if (c.Body is { } body)
        {
            body.JBody!.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(c);
            ApplyMass(body);
        }
        else if (c.StaticBody is { } j)
        {
            JitterWorld.Remove(j);
        }
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    /// <summary>Sets the shape's offset and turn relative to the body it rides on.</summary>
    private static void PlaceOnBody(Collider c, RigidBody body)
    {
        PoseOnBody(c, body, out var translation, out var transformation);
        c.Shape!.Translation = translation;
        c.Shape.Transformation = transformation;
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
        var j = body.JBody!;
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
        body.AppliedMotion = body.motion;
    }

    private static void ApplyMass(RigidBody body)
    {
        float mass = body.mass;
        bool valid = body.EffectiveMass == mass;
        if (!valid && !body.MassFaultReported)
            Log.Error($"The rigid body of '{body.Name}' has mass {mass}; a mass must be positive. It moves as if its mass were 1.");
        body.MassFaultReported = !valid;
        body.AppliedMass = mass;
        body.JBody!.SetMassInertia(body.EffectiveMass);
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
        if (item is RigidBody b) b.WorldIndex = index;
        else ((Collider)item).WorldIndex = index;
    }
}
