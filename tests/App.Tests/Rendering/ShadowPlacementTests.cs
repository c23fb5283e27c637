/*
 * Compares the shadow map rectangle fitted to a camera view with the whole square from the same
 * `For` call made with `fit: false`. The first test draws random cameras and height ranges,
 * scatters points in each camera's view, turns them into light space texel indices, and requires
 * each index the square holds to lie in the fitted rectangle too. The second covers a view with no
 * receiver, repeated calls and a narrow view. `Inside` decides membership for both rectangles.
 */
using System.Numerics;
using Convoy.App.Rendering;
using Convoy.App.Rendering.Shadows;

namespace Convoy.App.Tests.Rendering;

/// <summary>The shadow map fitted to the view may leave out texels nobody sees, never one a seen surface reads.</summary>
public sealed class ShadowPlacementTests
{
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));

    [Fact]
    public void Every_texel_a_seen_surface_reads_is_in_the_fitted_rectangle()
    {
        // The fixed seed repeats the same views and points, so the view number in a failure
        // message can be replayed. An added or removed draw shifts all later ones.
        var random = new Random(3);
        int checkedPoints = 0;
        for (int v = 0; v < 60; v++)
        {
            var view = new ViewPose(new Vector3(random.NextSingle() * 20f - 10f, 2f + random.NextSingle() * 14f, random.NextSingle() * 30f - 20f),
                Rotations.FromEuler(random.NextSingle() * 50f - 5f, random.NextSingle() * 60f - 30f, 0f), 25f + random.NextSingle() * 40f, 0.1f, 600f, default);
            float aspect = v % 2 == 0 ? 540f / 960f : 1920f / 1080f;
            float lowest = -1f - random.NextSingle(), highest = 1f + random.NextSingle() * 5f;
            var whole = ShadowPlacement.For(Light, view, aspect, 1024, lowest, highest, fit: false);
            var fitted = ShadowPlacement.For(Light, view, aspect, 1024, lowest, highest);
            Assert.Equal((1024, 1024), (whole.Width, whole.Height));
            // One pair of indices is tested against both rectangles below, which means something
            // only while they share a grid and a depth origin.
            Assert.Equal((whole.GridX, whole.GridY, whole.EyeZ), (fitted.GridX, fitted.GridY, fitted.EyeZ));
            Assert.True(fitted.Width <= whole.Width && fitted.Height <= whole.Height);

            var toLight = Quaternion.Inverse(fitted.Rotation);
            // Degrees of the full vertical angle become radians of half of it: 60 degrees gives
            // tan 30, about 0.577.
            float tanY = MathF.Tan(view.FieldOfView * MathF.PI / 360f);
            for (int n = 0; n < 1000; n++)
            {
                // A point the camera sees, within the receivers' heights, that the whole square's map covers.
                float d = 0.2f + random.NextSingle() * 150f;
                // The half extents grow with depth: at tanY 0.577, aspect 0.5625 and d 10, x stays
                // within 3.25 and y within 5.77.
                var local = new Vector3((random.NextSingle() * 2f - 1f) * tanY * aspect * d, (random.NextSingle() * 2f - 1f) * tanY * d, d);
                var world = view.Position + Vector3.Transform(local, view.Rotation);
                if (world.Y < lowest || world.Y > highest) continue;
                var p = Vector3.Transform(world, toLight);
                // Floor, since a bare cast rounds toward zero and would put -0.5 in texel 0
                // instead of -1.
                int x = (int)MathF.Floor(p.X / whole.Texel), y = (int)MathF.Floor(p.Y / whole.Texel);
                if (!Inside(whole, x, y, 0) || p.Z < whole.EyeZ || p.Z > whole.EyeZ + whole.Depth) continue;
                checkedPoints++;
                // The filter reads up to two texels around the point, pushed along its normal, as far as the square goes.
                for (int dx = -2; dx <= 2; dx += 4)
                for (int dy = -2; dy <= 2; dy += 4)
                {
                    // Only the corner offsets are tried: a rectangle that holds all four also
                    // holds the texels between them.
                    if (!Inside(whole, x + dx, y + dy, 0)) continue;
                    Assert.True(Inside(fitted, x + dx, y + dy, 0), $"view {v}: texel ({x + dx}, {y + dy}) is read by a seen point but outside the fitted {fitted}");
                }
            }
        }
        // Samples outside the heights or the square are skipped, so without this floor the test
        // could pass having checked almost nothing.
        Assert.True(checkedPoints > 2000, $"only {checkedPoints} seen points were checked");
    }

    [Fact]
    public void A_view_that_sees_no_receiver_gets_an_empty_map_and_a_still_view_the_same_placement()
    {
        // Looking straight up: nothing between heights -1 and 4 is in view beyond the near plane.
        var sky = new ViewPose(new Vector3(0f, 10f, 0f), Rotations.FromEuler(-89f, 0f, 0f), 30f, 0.1f, 600f, default);
        Assert.True(ShadowPlacement.For(Light, sky, 0.5625f, 1024, -1f, 4f).IsEmpty);

        var road = new ViewPose(new Vector3(0f, 8f, -14f), Rotations.FromEuler(25f, 0f, 0f), 42f, 0.1f, 600f, default);
        Assert.Equal(ShadowPlacement.For(Light, road, 0.5625f, 2048, -0.5f, 3f), ShadowPlacement.For(Light, road, 0.5625f, 2048, -0.5f, 3f));
        var portrait = ShadowPlacement.For(Light, road, 0.5625f, 2048, -0.5f, 3f);
        Assert.True(portrait.Width < 2048, "a narrow view should not need the whole square's width");
    }

    /// <summary>
    /// The far edges are exclusive: X0 10 and Width 4 take x 10 to 13, and a margin of 1 would
    /// leave 11 and 12.
    /// </summary>
    private static bool Inside(in ShadowPlacement p, int x, int y, int margin) =>
        x - margin >= p.X0 && x + margin < p.X0 + p.Width && y - margin >= p.Y0 && y + margin < p.Y0 + p.Height;
}
