/*
 * Opens its own window, draws a ground plane and the benchmark's spinning meshes for a set number
 * of frames, and prints the frame times. Run builds the shader and then the mesh library on it,
 * repeats the frame loop, and releases everything in reverse before closing the window. Draw
 * issues one call per mesh through a single shared material. The engine runtime only supplies the
 * asset store for the mesh library; the loop never updates it.
 */
using System.Numerics;
using Convoy.App.Rendering;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Convoy.App.Bench;

/// <summary>
/// The render benchmark's baseline: raylib alone drawing the benchmark scene's meshes with the same lit
/// shader, the same spin and the same window, with no engine and no host around it.
/// </summary>
internal static class BareRaylibLoop
{
    public static int Run(HostArguments args)
    {
        var (w, h) = args.Size ?? (WindowSettings.DefaultWidth, WindowSettings.DefaultHeight);
        // raylib reads these flags when it creates the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(w, h, "Convoy");
        if (!Raylib.IsWindowReady()) return 1;
        // Zero removes raylib's frame cap, which would otherwise add waiting time to the measured
        // frames.
        Raylib.SetTargetFPS(0);
        using var runtime = new EngineRuntime(new EngineOptions { WriteLogFile = false, PersistentDataPath = Path.GetTempPath() });
        var shader = new LitShader();
        var meshes = new MeshLibrary(shader.Shader, runtime.Assets);
        int count = RenderBenchScene.MeshCount;
        var angles = new float[count];
        int frames = args.Frames ?? 600;
        var times = new FrameTimes(frames);
        var camera = new Camera3D
        {
            Position = RaylibSpace.Point(RenderBenchScene.CameraPosition),
            Target = RaylibSpace.Point(RenderBenchScene.CameraPosition + Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(RenderBenchScene.CameraEuler))),
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = CameraProjection.Perspective,
        };
        var lightDirection = RaylibSpace.Direction(Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(50f, -30f, 0f)));
        var clear = new Color4(0.19f, 0.3f, 0.47f);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            float dt = Raylib.GetFrameTime();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(RaylibSpace.Color(clear));
            Raylib.BeginMode3D(camera);
            shader.SetFrame(lightDirection, Vector3.One, new Vector3(0.4f, 0.42f, 0.48f), camera.Position, new Vector3(clear.r, clear.g, clear.b), new Vector2(60f, 220f));
            shader.SetEmission(0f);
            Draw(meshes, MeshKind.Plane, Matrix4x4.CreateScale(60f, 1f, 80f) * Matrix4x4.CreateTranslation(0f, -0.5f, 18f), new Color4(0.42f, 0.4f, 0.36f));
            for (int i = 0; i < count; i++)
            {
                var (position, kind, color) = RenderBenchScene.Placement(i);
                // Speeds run from 30 to 90 degrees per second and repeat every seven meshes: index
                // 0 turns at 30, index 6 at 90, index 7 at 30 again. Scaling by frame time keeps
                // the spin independent of the frame rate.
                angles[i] += (30f + i % 7 * 10f) * dt * Rotations.Deg2Rad;
                // Factors apply left to right: the primitive's own offset, then the spin about the
                // vertical axis, then the move into place. With the translation before the
                // rotation, meshes would orbit the world's origin.
                Draw(meshes, kind, MeshLibrary.PrimitiveOffset(kind) * Matrix4x4.CreateRotationY(angles[i]) * Matrix4x4.CreateTranslation(position), color);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times.Mark();
        }
        Console.WriteLine(times.Summary("bare"));
        // GPU resources must be released while the window's graphics context still exists.
        meshes.Dispose();
        shader.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static unsafe void Draw(MeshLibrary meshes, MeshKind kind, Matrix4x4 world, Color4 color)
    {
        // The material is shared, so its colour must be written before each draw; DrawMesh uses it
        // at once, and the next mesh may overwrite it.
        meshes.Material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(color);
        Raylib.DrawMesh(meshes.Primitive(kind), meshes.Material, RaylibSpace.Model(world));
    }
}
