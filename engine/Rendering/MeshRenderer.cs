using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with an unlit-or-lit material colour. The mesh is a unit
/// primitive (cube 1×1×1, sphere of diameter 1, cylinder/cone/capsule 1 wide and 1 high, plane 1×1 on
/// x/z) scaled by <see cref="size"/> and the transform, or a model file (<see cref="model"/>, relative to
/// the assets folder). Each renderer owns its material colour: changing it affects this renderer only.
/// While active and enabled it is listed in <see cref="RenderWorld.MeshRenderers"/>.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshKind mesh = MeshKind.Cube;

    /// <summary>Model file under the assets folder when <see cref="mesh"/> is <see cref="MeshKind.Model"/>.</summary>
    public string model = "";

    /// <summary>Size of the primitive before the transform's scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Offset of the primitive's centre from the object's origin, in local space.</summary>
    public Vector3 center = Vector3.Zero;

    /// <summary>The material colour; alpha below 1 draws the mesh transparent (back to front).</summary>
    public Color4 color = Color4.White;

    /// <summary>Light emitted regardless of lighting (0 = fully lit by the scene, 1 = flat colour).</summary>
    public float emission;

    public bool castShadows = true;

    internal int RenderIndex { get; set; } = -1;

    /// <summary>The primitive's placement in world space: size and centre applied, then the object's transform.</summary>
    public Matrix4x4 LocalToWorld => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * Transform.LocalToWorld;

    protected internal override void OnActivate() => RenderWorld.Current.Add(this);

    protected internal override void OnDeactivate() => RenderWorld.Current.Remove(this);
}
