/*
 * Keeps scene objects and Jitter bodies in agreement around each world step. SyncIn runs before
 * the step and pushes changed settings and poses into the world, bodies first and then colliders;
 * SyncOut runs after it and writes dynamic poses back to the objects. Matrices remembered on the
 * proxies tell a pose changed elsewhere from one that SyncOut wrote itself. Gravity is split
 * between the two methods, so both must run with the same dt.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Before the world advances: follow objects moved by code or animation, apply the first half of gravity.</summary>
    private void SyncIn(float dt)
    {
        // With gravity -9.81 and dt 0.02, each half adds -0.0981 to the vertical velocity, so the
        // world moves bodies at the step's average velocity.
        var halfKick = Gravity * (dt * 0.5f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            var j = body.Proxy!.JBody!;
            // Handled first because the kinematic branch below reads AppliedMotion.
            if (body.motion != body.Proxy!.AppliedMotion) ConfigureMotion(body);
            // Equals treats NaN as equal to NaN, whereas != would see a difference on every
            // comparison.
            if (!body.mass.Equals(body.Proxy!.AppliedMass)) ApplyMass(body);
            var t = body.Transform;
            var m = t.LocalToWorld;
            // SyncOut stores the matrix it produced, so a difference means something else moved
            // the object. Only the pose is replaced here; velocity is kept.
            if (m != body.Proxy!.SyncedMatrix)
            {
                j.Position = m.Translation;
                j.Orientation = t.Rotation;
                body.Proxy!.SyncedMatrix = m;
            }
            if (body.Proxy!.AppliedMotion == RigidBodyMotion.Kinematic)
            {
                var position = m.Translation;
                // An object that moved 0.1 units in a step of 0.02 seconds reports 5 units per
                // second.
                body.Proxy!.MeasuredVelocity = (position - body.Proxy!.LastKinematicPosition) / dt;
                body.Proxy!.LastKinematicPosition = position;
            }
            else if (body.useGravity)
            {
                j.Velocity += (JVector)halfKick;
            }
        }
        for (int i = 0; i < _colliders.Count; i++) SyncCollider(_colliders[i]);
    }

    /// <summary>After the world advances: the second half of gravity, drag, and the new poses written to the objects.</summary>
    private void SyncOut(float dt)
    {
        var halfKick = Gravity * (dt * 0.5f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            // Kinematic bodies follow their objects, so nothing is written back for them.
            if (body.Proxy!.AppliedMotion != RigidBodyMotion.Dynamic) continue;
            var j = body.Proxy!.JBody!;
            Vector3 v = j.Velocity;
            if (body.useGravity) v += halfKick;
            // Dividing keeps the factor between 0 and 1 however large the drag, so drag cannot
            // reverse the motion: drag 2 with dt 0.5 halves the velocity.
            if (body.drag > 0f) v *= 1f / (1f + body.drag * dt);
            j.Velocity = v;
            var t = body.Transform;
            t.Position = j.Position;
            t.Rotation = j.Orientation;
            // Read back after both writes; otherwise the next SyncIn would take this pose for an
            // outside move and place the body again.
            body.Proxy!.SyncedMatrix = t.LocalToWorld;
        }
    }

    /// <summary>Re-places a collider whose object, body or authored size changed since the last step.</summary>
    private static void SyncCollider(Collider c)
    {
        if (c.Proxy!.Shape is null) return;
        var t = c.Transform;
        var m = t.LocalToWorld;
        var body = c.Proxy!.Body;
        var bodyMatrix = body is null ? default : body.Transform.LocalToWorld;
        bool fieldsChanged = c.center != c.Proxy!.AppliedCenter || c.RawExtent != c.Proxy!.AppliedRaw;
        if (!fieldsChanged && m == c.Proxy!.SyncedMatrix && (body is null || bodyMatrix == c.Proxy!.SyncedBodyMatrix)) return;

        var shape = c.Proxy!.Shape!;
        var extent = c.ScaledExtent(Vector3.Abs(t.LossyScale));
        // Compared apart from the raw fields because a change of scale alters the extent while the
        // authored size stays the same.
        if (extent != c.Proxy!.AppliedExtent)
        {
            c.ApplyExtent(shape.OriginalShape, extent);
            c.Proxy!.AppliedExtent = extent;
        }
        c.Proxy!.AppliedCenter = c.center;
        c.Proxy!.AppliedRaw = c.RawExtent;
        c.Proxy!.SyncedMatrix = m;
        if (body is null)
        {
            var j = c.Proxy!.StaticBody!;
            // The full matrix applies the object's scale and rotation to the centre, which is in
            // local units.
            j.Position = Vector3.Transform(c.center, m);
            j.Orientation = t.Rotation;
            return;
        }
        c.Proxy!.SyncedBodyMatrix = bodyMatrix;
        PoseOnBody(c, body, out var translation, out var transformation);
        // The pose on the body is recomputed whenever either matrix changes, so rounding noise has
        // to be ignored or a moving body would have its mass reapplied needlessly.
        bool moved = !Near(shape.Translation, translation) || !Near(shape.Transformation, transformation);
        if (moved)
        {
            shape.Translation = translation;
            shape.Transformation = transformation;
        }
        // A body's mass follows its shapes; moving with the body alone changes nothing.
        if ((moved || fieldsChanged) && body.Proxy!.AppliedMotion == RigidBodyMotion.Dynamic) ApplyMass(body);
    }

    /// <summary>
    /// Absolute limit for each component; a NaN component fails the comparison and counts as moved.
    /// </summary>
    private const float PoseTolerance = 1e-5f;

    private static bool Near(in JVector a, in JVector b) =>
        MathF.Abs(a.X - b.X) <= PoseTolerance && MathF.Abs(a.Y - b.Y) <= PoseTolerance && MathF.Abs(a.Z - b.Z) <= PoseTolerance;

    private static bool Near(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) <= PoseTolerance && MathF.Abs(a.M12 - b.M12) <= PoseTolerance && MathF.Abs(a.M13 - b.M13) <= PoseTolerance &&
        MathF.Abs(a.M21 - b.M21) <= PoseTolerance && MathF.Abs(a.M22 - b.M22) <= PoseTolerance && MathF.Abs(a.M23 - b.M23) <= PoseTolerance &&
        MathF.Abs(a.M31 - b.M31) <= PoseTolerance && MathF.Abs(a.M32 - b.M32) <= PoseTolerance && MathF.Abs(a.M33 - b.M33) <= PoseTolerance;
}
