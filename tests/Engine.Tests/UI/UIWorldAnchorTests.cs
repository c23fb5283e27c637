/*
 * Checks elements that follow a world point: where they sit while the point is on screen, how they
 * pin to the edge when it is not, and when they are drawn at all. Fixture sets up the engine,
 * camera and canvas; Element adds an anchored image, and the test then sets its worldPosition.
 * Drawn runs a layout and looks the image up in the draw list, so positions, rotation and OnScreen
 * are read after it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Physics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIWorldAnchorTests
{
    // A 1080 × 1920 display (canvas scale 1) seen by a camera at the origin looking along +z.
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine exists before any
        /// scene object is created.
        /// </summary>
        public readonly TestEngine Engine = new();
        public readonly Camera Camera;
        public readonly Canvas Canvas;

        public Fixture()
        {
            // Equal to the canvas reference size, so sizes and margins in these tests are also
            // screen pixels.
            Engine.Runtime.Display.SetSize(1080, 1920);
            Camera = new SceneObject("Camera").AddComponent<Camera>();
            Camera.fieldOfView = 60f;
            Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        }

        public (UIWorldAnchor Anchor, UIRect Rect, UIImage Image) Element(string name, UIWorldAnchorShow show, float margin = 60f, bool point = false)
        {
            var o = new SceneObject(name, Canvas.Transform);
            var rect = o.AddComponent<UIRect>();
            rect.sizeDelta = new Vector2(80, 80);
            var anchor = o.AddComponent<UIWorldAnchor>();
            anchor.show = show;
            anchor.edgeMargin = margin;
            anchor.pointAtTarget = point;
            return (anchor, rect, o.AddComponent<UIImage>());
        }

        /// <summary>
        /// Lays out again on each call, so changes made since the last one count without stepping a
        /// frame. Null means that the image is not in the draw list.
        /// </summary>
        public UIDrawItem? Drawn(UIImage image)
        {
            var ui = Engine.Runtime.GetSystem<UISystem>();
            ui.Layout();
            foreach (var item in ui.DrawItems)
                if (item.Image == image) return item;
            return null;
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void An_element_sits_at_its_point_on_screen_and_is_drawn_even_with_a_body_between_point_and_camera()
    {
        using var f = new Fixture();
        var point = new Vector3(2f, -1f, 20f);
        var wall = new SceneObject("Wall");
        // Halfway between the camera at the origin and the point (2, -1, 20), so the line of sight
        // passes through the middle of the wall.
        wall.Transform.Position = new Vector3(1f, -0.5f, 10f);
        wall.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
        f.Engine.Step();
        // Proves the set-up first: without a body in the way, the drawing check below would show
        // nothing. The mask ~0 has every bit set, so it excludes no layer.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.Normalize(point), out var blocked, point.Length(), ~0), "the wall should stand between the camera and the point");
        // The point is about 20.1 away and the wall's near face about 9.6, so the hit is well
        // short of the point.
        Assert.True(blocked.Distance < point.Length() - 1f);

        var (anchor, rect, image) = f.Element("Marker", UIWorldAnchorShow.OnScreen);
        anchor.worldPosition = point;
        var item = f.Drawn(image);

        Assert.NotNull(item);
        var expected = f.Camera.WorldToScreenPoint(point);
        Assert.Equal(expected.X, rect.ScreenRect.Center.X, 2);
        Assert.Equal(expected.Y, rect.ScreenRect.Center.Y, 2);
        // The size stays at 80 whatever the distance to the point; only the position follows the
        // projection.
        Assert.Equal(80f, rect.ScreenRect.width, 2);
        Assert.True(anchor.OnScreen);
    }

    [Theory]
    // world point, whether it is on screen, the direction from the centre (degrees), the pinned x or y it should take
    [InlineData(40f, 0f, 20f, 0f)] // far to the right: pinned at the right edge, pointing right
    [InlineData(-40f, 0f, 20f, 180f)] // far to the left
    [InlineData(0f, 60f, 20f, 90f)] // far above
    [InlineData(0f, 0f, -20f, -90f)] // straight behind the camera: pinned at the bottom, pointing down
    public void An_off_screen_point_pins_its_arrow_inside_the_edge_toward_it(float x, float y, float z, float degrees)
    {
        using var f = new Fixture();
        // Arrow and marker follow the same point with opposite show modes, so only the arrow may
        // be drawn.
        var (arrow, arrowRect, arrowImage) = f.Element("Arrow", UIWorldAnchorShow.OffScreen, margin: 60f, point: true);
        var (marker, _, markerImage) = f.Element("Marker", UIWorldAnchorShow.OnScreen);
        arrow.worldPosition = marker.worldPosition = new Vector3(x, y, z);

        var item = f.Drawn(arrowImage);

        Assert.Null(f.Drawn(markerImage));
        Assert.NotNull(item);
        Assert.False(arrow.OnScreen);
        // Rotation is in degrees counter-clockwise from pointing right: 90 is up, 180 left and -90
        // down.
        Assert.Equal(degrees, item!.Value.Rotation, 1);
        // The margin applies to the element's centre, not its border. Pinned at the right, the
        // centre is at x = 1080 - 60 = 1020 and the 80-pixel arrow reaches 1060.
        var c = arrowRect.ScreenRect.Center;
        Assert.InRange(c.X, 60f - 0.01f, 1080f - 60f + 0.01f);
        Assert.InRange(c.Y, 60f - 0.01f, 1920f - 60f + 0.01f);
        // On the margin's line on the side it points to.
        float edge = degrees switch { 0f => 1080f - 60f - c.X, 180f => c.X - 60f, 90f => 1920f - 60f - c.Y, _ => c.Y - 60f };
        Assert.Equal(0f, edge, 1);
    }

    [Fact]
    public void An_arrow_for_a_point_on_screen_is_not_drawn_and_nothing_is_drawn_without_a_camera()
    {
        using var f = new Fixture();
        var (arrow, _, arrowImage) = f.Element("Arrow", UIWorldAnchorShow.OffScreen, point: true);
        arrow.worldPosition = new Vector3(0f, 0f, 10f);
        Assert.Null(f.Drawn(arrowImage));
        // OnScreen describes the point, not the element, so it is true even though the arrow is
        // hidden.
        Assert.True(arrow.OnScreen);

        var (always, _, alwaysImage) = f.Element("Label", UIWorldAnchorShow.Always);
        always.worldPosition = new Vector3(0f, 0f, 10f);
        // Shows that this element is drawn while the camera is active, so the null below can only
        // come from losing the camera.
        Assert.NotNull(f.Drawn(alwaysImage));
        f.Camera.SceneObject.SetActive(false);
        Assert.Null(f.Drawn(alwaysImage));
    }
}
