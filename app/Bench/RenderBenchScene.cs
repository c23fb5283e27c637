/*
 * Fills the engine with one fixed set of objects, so that benchmark runs time the same work. The
 * desktop host calls Build in place of loading a game scene. Build makes the camera, light and
 * ground, asks Placement for each mesh index, then hands over to BuildCanvas, which works through
 * Element and Label. Placement depends on its index and the constants alone, so another caller
 * gets the same layout without building a scene.
 */
using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;
using Engine.UI;

namespace Convoy.App.Bench;

/// <summary>
/// The render benchmark's fixed scene: a camera, a light, a ground plane and 200 lit meshes on a 20 × 10
/// grid (cubes, spheres, cylinders and cones in turn), each spinning, and a canvas of 10 UI elements (a
/// header bar, labels, a radial and a horizontal fill, a button). <see cref="Placement"/> gives the bare raylib
/// loop the same meshes at the same places.
/// </summary>
internal static class RenderBenchScene
{
    public const int Columns = 10;
    public const int Rows = 20;
    public const float Spacing = 2.2f;
    /// <summary>
    /// A row holds ten meshes, so each row starts two kinds after the one before: row 0 with a
    /// cube, row 1 (index 10) with a cylinder.
    /// </summary>
    public static readonly MeshKind[] Kinds = [MeshKind.Cube, MeshKind.Sphere, MeshKind.Cylinder, MeshKind.Cone];
    public static readonly Vector3 CameraPosition = new(0f, 16f, -14f);
    public static readonly Vector3 CameraEuler = new(38f, 0f, 0f);

    public static int MeshCount => Columns * Rows;

    public static void Build()
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.EulerAngles = CameraEuler;
        cameraObject.AddComponent<Camera>();

        var lightObject = new SceneObject("Light");
        lightObject.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        lightObject.AddComponent<Light>();

        var ground = new SceneObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = MeshKind.Plane;
        ground.size = new Vector3(60f, 1f, 80f);
        ground.color = new Color4(0.42f, 0.4f, 0.36f);
        ground.Transform.Position = new Vector3(0f, -0.5f, 18f);

        for (int i = 0; i < MeshCount; i++)
        {
            var (position, kind, color) = Placement(i);
            var o = new SceneObject("Mesh" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.Transform.Position = position;
            var r = o.AddComponent<MeshRenderer>();
            r.mesh = kind;
            r.color = color;
            // The remainder is taken before the product, so speeds run from 30 to 90 degrees a
            // second and start again at index 7.
            o.AddComponent<Spinner>().degreesPerSecond = 30f + i % 7 * 10f;
        }
        BuildCanvas();
    }

    /// <summary>
    /// Counts the Element calls BuildCanvas makes, those inside Label included, but not the canvas
    /// itself. It is a literal, so adding or removing an element there means changing it by hand.
    /// </summary>
    public const int UIElementCount = 10;

    private static void BuildCanvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();

        var bar = Element(canvas, "Bar", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -90f), new Vector2(0f, 180f));
        bar.AddComponent<UIImage>().color = new Color4(0f, 0f, 0f, 0.45f);
        Label(bar, "Title", "Convoy", 72f, UITextAlignment.MiddleCenter, Vector2.Zero, new Vector2(900f, 120f));
        Label(bar, "Level", "Level 12", 40f, UITextAlignment.MiddleLeft, new Vector2(-380f, 0f), new Vector2(260f, 80f));
        Label(bar, "Score", "2 450", 40f, UITextAlignment.MiddleRight, new Vector2(380f, 0f), new Vector2(260f, 80f));

        var track = Element(canvas, "HitPoints", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(700f, 44f));
        track.AddComponent<UIImage>().color = new Color4(0.15f, 0.15f, 0.15f, 0.8f);
        // Anchored to opposite corners of the track with no offset, the fill follows the track's
        // rectangle; FillAmount then sets the share that shows.
        var fill = Element(track, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<UIImage>();
        fill.color = new Color4(0.25f, 0.85f, 0.3f);
        fill.fillMethod = UIFillMethod.Horizontal;
        fill.FillAmount = 0.7f;

        var dial = Element(canvas, "Reload", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-140f, 300f), new Vector2(160f, 160f)).AddComponent<UIImage>();
        dial.color = new Color4(1f, 0.8f, 0.2f, 0.9f);
        dial.fillMethod = UIFillMethod.Radial;
        dial.fillOrigin = 2;
        dial.FillAmount = 0.6f;

        var button = Element(canvas, "Button", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 160f), new Vector2(520f, 140f));
        button.AddComponent<UIImage>().color = new Color4(0.95f, 0.45f, 0.15f);
        button.AddComponent<UIButton>();
        Label(button, "Caption", "NEXT LEVEL", 56f, UITextAlignment.MiddleCenter, Vector2.Zero, new Vector2(520f, 140f));
        Label(canvas, "Hint", "Drag to aim, release to fire", 44f, UITextAlignment.MiddleCenter, new Vector2(0f, -700f), new Vector2(900f, 80f));
    }

    /// <summary>
    /// Adds the rectangle and returns the object, so the caller can put an image, text or button on
    /// it. Equal anchors pin the element to one point of its parent; differing ones stretch it
    /// between two.
    /// </summary>
    private static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rect = o.AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return o;
    }

    /// <summary>
    /// The anchors sit at the parent's centre, so position counts from there: -380 and 380 put the
    /// level and the score equally far from the title.
    /// </summary>
    private static void Label(SceneObject parent, string name, string text, float size, UITextAlignment alignment, Vector2 position, Vector2 box)
    {
        var label = Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, box).AddComponent<UIText>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
    }

    /// <summary>
    /// Expects i from 0 to MeshCount - 1. Index 23 gives column 3 and row 2, so x = (3 - 4.5) * 2.2
    /// = -3.3, z = 4.4 and kind 23 % 4 = 3, a cone.
    /// </summary>
    public static (Vector3 Position, MeshKind Kind, Color4 Color) Placement(int i)
    {
        int column = i % Columns, row = i / Columns;
        var position = new Vector3((column - (Columns - 1) * 0.5f) * Spacing, 0.2f, row * Spacing);
        float hue = i / (float)MeshCount;
        // One turn of the sine over the whole grid, with the channels about a third of a turn
        // apart, keeps each channel between 0.15 and 0.95. Index 0 gives about (0.55, 0.90, 0.20).
        var color = new Color4(0.55f + 0.4f * MathF.Sin(hue * 6.28f), 0.55f + 0.4f * MathF.Sin(hue * 6.28f + 2.1f), 0.55f + 0.4f * MathF.Sin(hue * 6.28f + 4.2f));
        return (position, Kinds[i % Kinds.Length], color);
    }
}
