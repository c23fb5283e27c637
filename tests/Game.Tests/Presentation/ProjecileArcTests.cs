/*
 * Checks the dotted preview of a projectile's flight. RaycastArc walks the curve in steps, places
 * or hides the marker and returns the number of clear steps; UpdateArcLimit then takes that number
 * and shows the dots. The Fixture supplies an arc with a pool of dots and a marker, plus walls to
 * fly into. Tests that look at dots must make both calls with the same launch values, while marker
 * tests can do with the first.
 */
using Engine.Physics;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

public class ProjecileArcTests
{
    /// <summary>
    /// Horizontal distance covered per step. The time step is this divided by the horizontal speed,
    /// so 16 u/s gives 0.125 s.
    /// </summary>
    private const float Step = 2f;

    private sealed class Fixture : IDisposable
    {
        public readonly TestEngine Engine = new(options: GameEngineOptions.Default);
        public readonly ProjecileArc Arc;
        public readonly SceneObject Marker;
        public readonly SceneObject[] Dots;

        public Fixture(int poolSize = 30)
        {
            var root = new SceneObject("Arc");
            Dots = new SceneObject[poolSize];
            for (int i = 0; i < poolSize; i++) Dots[i] = new SceneObject("Dot" + i, root.Transform);
            Marker = new SceneObject("Marker");
            Arc = root.AddComponent<ProjecileArc>();
            Arc.Set("_arc", Dots.Cast<SceneObject?>().ToArray()).Set("_hitPoint", Marker);
            // Authored fields arrive before creation in a real load; repeat the creation step here.
            foreach (var d in Dots) d.SetActive(false);
        }

        /// <summary>
        /// Layer, position and size are set on a detached object, so the live copy has them from
        /// its creation.
        /// </summary>
        public SceneObject Wall(int layer, Vector3 center, Vector3 size)
        {
            var wall = SceneObject.CreateDetached("Wall" + layer);
            wall.Layer = layer;
            wall.Transform.Position = center;
            wall.AddComponent<BoxCollider>().size = size;
            var live = SceneObject.Instantiate(wall);
            Engine.Step(); // let the physics world pick it up
            return live;
        }

        public int ShownDots => Dots.Count(d => d.ActiveSelf);

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Degenerate_launches_show_nothing()
    {
        using var f = new Fixture();
        // Switched on beforehand, so the check below shows that the launch hides the marker.
        f.Marker.SetActive(true);
        // Straight up (no horizontal speed) and a horizontal speed of exactly xstep / 2 (dt = 2).
        foreach (var velocity in new[] { new Vector3(0, 20, 0), new Vector3(0, 5, 1f) })
        {
            int n = f.Arc.RaycastArc(Vector3.Zero, velocity, Step);
            f.Arc.UpdateArcLimit(Vector3.Zero, velocity, Step, n);
            Assert.Equal(0, n);
            Assert.False(f.Marker.ActiveSelf);
            Assert.Equal(0, f.ShownDots);
        }
    }

    [Fact]
    public void Clear_flight_counts_every_step_within_two_seconds_and_shows_at_most_the_pool()
    {
        using var f = new Fixture(poolSize: 10);
        var v = new Vector3(0, 9.81f, 16f); // dt = 0.125 s: the steps ending at 0.125 .. 1.875 s are clear
        int n = f.Arc.RaycastArc(new Vector3(0, 100, 0), v, Step);
        f.Arc.UpdateArcLimit(new Vector3(0, 100, 0), v, Step, n);
        // The sixteenth step would end at exactly 2 s, which is outside the limit.
        Assert.Equal(15, n);
        Assert.False(f.Marker.ActiveSelf);
        Assert.Equal(10, f.ShownDots);
        // Dot i sits at P(dt × (i + 1)).
        var p = f.Dots[3].Transform.Position;
        // Dot 3 is at 4 × 0.125 = 0.5 s: 16 × 0.5 = 8 along Z, and a height of about 103.68.
        Assert.Equal(8f, p.Z, 3);
        Assert.Equal(100 + 9.81f * 0.5f - 4.905f * 0.25f, p.Y, 3);
    }

    [Fact]
    public void Obstacle_in_the_first_step_places_the_marker_and_shows_no_dots()
    {
        using var f = new Fixture();
        f.Wall(7, new Vector3(0, 0, 1f), new Vector3(10, 10, 0.2f));
        var v = new Vector3(0, 0, 20f);
        int n = f.Arc.RaycastArc(new Vector3(0, 1, 0), v, Step);
        f.Arc.UpdateArcLimit(new Vector3(0, 1, 0), v, Step, n);
        Assert.Equal(0, n);
        Assert.True(f.Marker.ActiveSelf);
        // The wall's near face is at 1 - 0.1 = 0.9, inside the first step from 0 to 2, so there is
        // a marker although no step is clear.
        Assert.Equal(0.9f, f.Marker.Transform.Position.Z, 2);
        Assert.Equal(0, f.ShownDots);
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(8, true)]
    [InlineData(10, true)]
    [InlineData(9, false)] // the projectiles' border is not an obstacle for the preview
    [InlineData(0, false)]
    public void Only_scenery_enemy_bodies_and_hit_zones_stop_the_arc(int layer, bool stops)
    {
        using var f = new Fixture();
        f.Wall(layer, new Vector3(0, 0, 7f), new Vector3(50, 400, 0.5f));
        int n = f.Arc.RaycastArc(new Vector3(0, 100, 0), new Vector3(0, 0, 16f), Step);
        Assert.Equal(stops, f.Marker.ActiveSelf);
        // The wall's face is at 6.75: the steps to 2, 4 and 6 are clear and the fourth hits. On a
        // layer that is ignored, the flight runs its full 15 steps.
        Assert.Equal(stops ? 3 : 15, n);
    }

    [Fact]
    public void Preview_stops_without_a_marker_at_world_x_fifty()
    {
        using var f = new Fixture();
        // Flying along +x from x = 45: the third point (x = 51) ends the preview.
        int n = f.Arc.RaycastArc(new Vector3(45, 100, 0), new Vector3(20f, 0, 0), Step);
        // The points at x = 47 and 49 count; the one at 51 lies past the limit and does not.
        Assert.Equal(2, n);
        Assert.False(f.Marker.ActiveSelf);
    }

    [Fact]
    public void Marker_is_placed_at_the_true_impact_even_beyond_the_pool()
    {
        using var f = new Fixture(poolSize: 3);
        f.Wall(7, new Vector3(0, 0, 21f), new Vector3(50, 400, 0.5f));
        var v = new Vector3(0, 0, 20f);
        int n = f.Arc.RaycastArc(new Vector3(0, 100, 0), v, Step);
        f.Arc.UpdateArcLimit(new Vector3(0, 100, 0), v, Step, n);
        // Ten clear steps reach Z = 20 and the eleventh meets the face at 20.75. The count is not
        // cut down to the three dots in the pool.
        Assert.Equal(10, n);
        Assert.Equal(3, f.ShownDots);
        Assert.True(f.Marker.ActiveSelf);
        Assert.Equal(20.75f, f.Marker.Transform.Position.Z, 2);
    }
}
