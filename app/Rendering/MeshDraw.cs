using System.Numerics;
using Convoy.App.Rendering.Batching;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// One merged mesh as the frame's walk over the groups found it: its model matrix for raylib, its bounding sphere in
/// engine space, and whether the camera may see it; the shadow and colour passes both draw from these.
/// </summary>
internal readonly record struct MeshDraw(MergedMesh Mesh, RenderGroup Group, Matrix4x4 Model, Vector3 Centre, float Radius, bool Seen)
{
    public bool CastsShadow => Mesh.CastShadows;

    public void Draw(Material material) => Raylib.DrawMesh(Mesh.Mesh, material, Model);
}
