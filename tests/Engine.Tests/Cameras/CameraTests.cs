/*
 * Checks how the main camera is chosen and how a camera maps between world points, screen pixels
 * and rays. The projection test first uses an unrotated camera with numbers that can be worked out
 * by hand, then turns the camera and goes from a world point to a pixel and back along a ray.
 */
using System.Numerics;
using Engine.Cameras;

namespace Engine.Tests.Cameras;

public class CameraTests
{
    [Fact]
    public void Main_is_the_first_active_camera_and_none_without_one()
    {
        using var engine = new TestEngine();
        Assert.Null(Camera.Main);
        var first = new SceneObject("A").AddComponent<Camera>();
        var second = new SceneObject("B").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void World_points_project_to_pixels_from_the_lower_left_and_rays_go_back_through_them()
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(540, 960);
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.fieldOfView = 90f; // tan(45°) = 1: a point at depth d and height d is at the top edge
        camera.Transform.Position = new Vector3(0f, 1f, -5f);

        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0f, 1f, 5f));
        // The point is straight ahead, so it lands in the middle of 540 x 960. The third value is
        // the depth: from z = -5 to z = 5 is 10.
        Assert.Equal(new Vector3(270f, 480f, 10f), centre);
        Vector3 top = camera.WorldToScreenPoint(new Vector3(0f, 11f, 5f));
        Assert.Equal(960f, top.Y, 3);
        Vector3 upperRight = camera.WorldToScreenPoint(new Vector3(2f, 3f, 5f));
        Assert.True(upperRight.X > 270f && upperRight.Y > 480f, $"{upperRight}");

        camera.Transform.Rotation = Rotations.FromEuler(20f, -35f, 0f);
        var world = new Vector3(-4f, -2f, 6f);
        Vector3 screen = camera.WorldToScreenPoint(world);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        Assert.Equal(camera.Transform.Position, ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Finds the point of the ray nearest to the world point. If the pixel's ray really passes
        // through it, the two coincide.
        float along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Assert.True(Vector3.Distance(world, ray.GetPoint(along)) < 1e-3f);
        // The check above would also hold for a ray pointing backward, with a negative distance
        // along it, so the direction is tested separately.
        Assert.True(Vector3.Dot(camera.Forward, ray.Direction) > 0f);
    }
}
