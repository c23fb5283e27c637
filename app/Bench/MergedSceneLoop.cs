/*
 * Measures how fast a captured scene draws once its meshes are merged. Run calls Merge twice, for
 * opaque and for transparent renderers, then draws both lists each frame with one material and
 * records the time and the draw count. Light, camera and geometry are read once before the loop,
 * so later changes in the world do not show. The caller must already have a window open, and it
 * stays open afterwards.
 */
using System.Numerics;
using Convoy.App.Rendering;
using Convoy.App.Rendering.Batching;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Convoy.App.Bench;

/// <summary>
/// The game-scene benchmark's limit: the frame's meshes as they stand, merged by material into as few meshes as
/// the vertex limit allows (colours and emission per vertex, so the one lit material serves them all) and drawn
/// by a bare raylib loop with the same light and camera, without the engine, the host's bookkeeping or the UI.
/// </summary>
internal static class MergedSceneLoop
{
    public static void Run(RenderWorld world, in ViewPose view, int frames, FrameTimes times)
    {
        var shader = new LitShader();
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        var meshes = Merge(world, opaque: true);
        var transparent = Merge(world, opaque: false);
        var light = world.MainLight;
        // Kept in engine space and converted in SetFrame's argument below; converting it here as
        // well would apply the change of axes twice.
        var lightDirection = light is null ? Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f)) : Vector3.Normalize(light.Transform.Forward);
        var lightColor = light is null ? Vector3.One : new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
        var ambient = light is null ? new Vector3(0.4f, 0.42f, 0.48f) : new Vector3(light.ambientColor.r, light.ambientColor.g, light.ambientColor.b);
        var fog = light is null ? new Vector2(60f, 220f) : new Vector2(light.fogStart, light.fogEnd);
        var camera = new Camera3D
        {
            Position = RaylibSpace.Point(view.Position),
            Target = RaylibSpace.Point(view.Position + Vector3.Transform(Vector3.UnitZ, view.Rotation)),
            Up = RaylibSpace.Direction(Vector3.Transform(Vector3.UnitY, view.Rotation)),
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        var clear = RaylibSpace.Color(view.ClearColor);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            Raylib.BeginMode3D(camera);
            shader.SetFrame(RaylibSpace.Direction(lightDirection), lightColor, ambient, camera.Position, new Vector3(view.ClearColor.r, view.ClearColor.g, view.ClearColor.b), fog);
            // The merged vertices already hold world positions, so the model matrix is the
            // identity.
            foreach (var m in meshes) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            // Flushes whatever rlgl has batched before the depth mask changes, so that earlier
            // geometry is drawn with depth writes still on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // These meshes are still tested against opaque depth but write none, so one
            // transparent surface cannot hide another drawn after it.
            foreach (var m in transparent) Raylib.DrawMesh(m, material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            // Must be restored before the next frame, because clearing the depth buffer also obeys
            // this mask.
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            times.Mark(meshes.Count + transparent.Count);
        }
        foreach (var m in meshes) Raylib.UnloadMesh(m);
        foreach (var m in transparent) Raylib.UnloadMesh(m);
        // Frees only the map array. raylib's UnloadMaterial would unload the shader too, which the
        // next line releases through its owner.
        unsafe { Raylib.MemFree(material.Maps); }
        shader.Dispose();
    }

    private static List<Mesh> Merge(RenderWorld world, bool opaque)
    {
        var result = new List<Mesh>();
        var data = new VertexArrays();
        var buffer = new MeshPieceBuffer();
        Span<MeshPiece> pieces = buffer;
        foreach (var r in world.MeshRenderers)
        {
            // Model meshes and fully invisible renderers are left out of both passes. Alpha 1 goes
            // to the opaque pass, while 0.5 goes to the transparent one.
            if (r.mesh == MeshKind.Model || r.color.a <= 0f || (r.color.a >= 1f) != opaque) continue;
            int n = MeshPieces.Of(r.mesh, r.size, r.center, MeshPieces.DetailOf(r), pieces);
            var (vertices, indices) = MeshPieces.CountOf(pieces[..n]);
            // A renderer that would pass the limit starts a new mesh and is never split between
            // two; an exact fit stays in the current one.
            if (data.VertexCount + vertices > VertexArrays.MaxVertices)
            {
                result.Add(data.Upload(data.VertexCount, data.IndexCount));
                data.Clear();
            }
            var world4 = r.Transform.LocalToWorld;
            // Reserves room for this renderer; both writes take the same start, so its indices
            // refer to its own vertices in the merged arrays.
            int first = data.Append(vertices, indices);
            data.WriteIndices(pieces[..n], world4, first, 0);
            data.WriteVertices(pieces[..n], world4, first, RaylibSpace.Color(r.color), r.emission);
        }
        // Uploads the last, partly filled batch. With no matching renderer the list stays empty
        // and the pass draws nothing.
        if (data.VertexCount > 0) result.Add(data.Upload(data.VertexCount, data.IndexCount));
        return result;
    }
}
