using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Rendering;

namespace Convoy.App.Bench;

/// <summary>
/// The render benchmark's fixed scene: a camera, a light, a ground plane and 200 lit meshes on a 20 × 10
/// grid (cubes, spheres, cylinders and cones in turn), each spinning. <see cref="Placements"/> gives the bare
/// raylib loop the same meshes at the same places.
/// </summary>
internal static class RenderBenchScene
{
    public const int Columns = 10;
    public const int Rows = 20;
    public const float Spacing = 2.2f;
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
            o.AddComponent<Spinner>().degreesPerSecond = 30f + i % 7 * 10f;
        }
    }

    public static (Vector3 Position, MeshKind Kind, Color4 Color) Placement(int i)
    {
        int column = i % Columns, row = i / Columns;
        var position = new Vector3((column - (Columns - 1) * 0.5f) * Spacing, 0.2f, row * Spacing);
        float hue = i / (float)MeshCount;
        var color = new Color4(0.55f + 0.4f * MathF.Sin(hue * 6.28f), 0.55f + 0.4f * MathF.Sin(hue * 6.28f + 2.1f), 0.55f + 0.4f * MathF.Sin(hue * 6.28f + 4.2f));
        return (position, Kinds[i % Kinds.Length], color);
    }
}
