using System.Numerics;

namespace Convoy.App.Rendering;

/// <summary>
/// The volume a perspective camera sees, in engine space, for skipping what lies wholly outside it. A sphere is
/// kept when any part of it may be inside: the test is conservative, never the other way round.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _position;
    private readonly Quaternion _inverseRotation;
    private readonly float _near, _far;
    // Unit normals of the side planes in camera space, as (cos, sin) of each half angle.
    private readonly float _cosX, _sinX, _cosY, _sinY;

    public ViewFrustum(Vector3 position, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far)
    {
        _position = position;
        _inverseRotation = Quaternion.Inverse(rotation);
        _near = near;
        _far = far;
        float tanY = MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        float halfY = MathF.Atan(tanY), halfX = MathF.Atan(tanY * aspect);
        (_sinX, _cosX) = MathF.SinCos(halfX);
        (_sinY, _cosY) = MathF.SinCos(halfY);
    }

    public static ViewFrustum Of(in ViewPose view, float aspect) => new(view.Position, view.Rotation, view.FieldOfView, aspect, view.Near, view.Far);

    /// <summary>Whether a sphere at <paramref name="centre"/> (engine space) of <paramref name="radius"/> may be seen.</summary>
    public bool MayContain(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre - _position, _inverseRotation);
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        // Signed distance from each side plane through the eye, positive outside.
        if (p.X * _cosX - p.Z * _sinX > radius) return false;
        if (-p.X * _cosX - p.Z * _sinX > radius) return false;
        if (p.Y * _cosY - p.Z * _sinY > radius) return false;
        if (-p.Y * _cosY - p.Z * _sinY > radius) return false;
        return true;
    }

    /// <summary>
    /// The bounding sphere of a box given in raylib-space local coordinates of <paramref name="localToWorld"/> (engine
    /// convention): its centre in engine world space and a radius that covers the box under any scale of the matrix.
    /// </summary>
    public static (Vector3 Centre, float Radius) SphereOf(Vector3 min, Vector3 max, in Matrix4x4 localToWorld)
    {
        var centreLocal = (min + max) * 0.5f;
        var engineLocal = RaylibSpace.Point(centreLocal);
        var centre = Vector3.Transform(engineLocal, localToWorld);
        float scale = MathF.Sqrt(MathF.Max(new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(), new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        return (centre, (max - min).Length() * 0.5f * scale);
    }
}
