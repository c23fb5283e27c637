/*
 * Tests the culling against an independent projection of single points. Random spheres go through
 * ViewFrustum.MayContain, and for each one it rejects, points inside the sphere are checked with
 * Seen, none of which may be in view. A sphere kept without need is no failure. The second test
 * checks that SphereOf encloses a transformed box.
 */
using System.Numerics;
using Convoy.App.Rendering;

namespace Convoy.App.Tests.Rendering;

/// <summary>Culling may keep what is not seen, but must never drop what is.</summary>
public sealed class ViewFrustumTests
{
    /// <summary>
    /// Fov is the full vertical angle in degrees, and Aspect is width over height, so the view is
    /// narrower than it is tall.
    /// </summary>
    private const float Fov = 40f, Aspect = 540f / 960f, Near = 0.3f, Far = 300f;

    // Whether a world point is inside the camera's view volume, by projecting it the way the camera does.
    private static bool Seen(Vector3 world, Vector3 eye, Quaternion rotation)
    {
        var p = Vector3.Transform(world - eye, Quaternion.Inverse(rotation));
        if (p.Z < Near || p.Z > Far) return false;
        // Dividing by 360 halves the angle as it converts to radians: tan 20° is about 0.364, so
        // at z = 10 the view reaches 3.64 up and down and 2.05 to each side.
        float tan = MathF.Tan(Fov * MathF.PI / 360f);
        return MathF.Abs(p.Y) <= p.Z * tan && MathF.Abs(p.X) <= p.Z * tan * Aspect;
    }

    [Fact]
    public void A_sphere_with_any_point_in_view_is_never_culled()
    {
        // The fixed seed repeats the same spheres on each run, so a failure can be reproduced.
        var random = new Random(7);
        var eye = new Vector3(0f, 12f, -9f);
        var rotation = Rotations.FromEuler(35f, 10f, 0f);
        var frustum = new ViewFrustum(eye, rotation, Fov, Aspect, Near, Far);
        int culled = 0, kept = 0;
        for (int n = 0; n < 4000; n++)
        {
            // Around the view's edges, where a wrong plane would cut into what is seen.
            float z = random.NextSingle() * 320f - 20f;
            // The spread grows with depth and overshoots the view: at z = 100, x runs from -49 to
            // 51 where the view ends at 20.5. Negative z puts some centres behind the camera.
            var local = new Vector3((random.NextSingle() * 2f - 1f) * 0.5f * MathF.Abs(z) + 1f, (random.NextSingle() * 2f - 1f) * 0.8f * MathF.Abs(z) + 1f, z);
            var centre = eye + Vector3.Transform(local, rotation);
            float radius = random.NextSingle() * 6f;
            if (frustum.MayContain(centre, radius))
            {
                kept++;
                continue;
            }
            culled++;
            for (int s = 0; s < 200; s++)
            {
                var d = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
                // Drops the corners of the cube outside the unit ball, leaving roughly half of the
                // 200 tries as points inside the sphere.
                if (d.LengthSquared() > 1f) continue;
                var point = centre + d * radius;
                Assert.False(Seen(point, eye, rotation), $"sphere at {centre} r {radius} was culled, but {point} is in view");
            }
            Assert.False(Seen(centre, eye, rotation));
        }
        // Without this, a frustum that kept everything would pass without checking a single point.
        Assert.True(culled > 500 && kept > 500, $"the sample did not exercise both sides ({culled} culled, {kept} kept)");
    }

    [Fact]
    public void Bounds_cover_the_box_under_the_object_scale_and_turn()
    {
        var world = Matrix4x4.CreateScale(3f, 1f, 2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 0f, 9f);
        var min = new Vector3(-1f, 0f, -2f);
        var max = new Vector3(1f, 1f, 0.5f);
        var (centre, radius) = ViewFrustum.SphereOf(min, max, world);
        foreach (var corner in new[] { min, max, new Vector3(min.X, max.Y, min.Z), new Vector3(max.X, min.Y, max.Z) })
        {
            // The box is in raylib's local space, so each corner is mirrored in z before the
            // engine's world matrix applies.
            var engine = Vector3.Transform(RaylibSpace.Point(corner), world);
            Assert.True(Vector3.Distance(engine, centre) <= radius + 1e-4f, $"corner {corner} lies outside the bounds");
        }
    }
}
