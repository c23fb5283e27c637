namespace Engine.Rendering;

/// <summary>The built-in meshes; <see cref="Model"/> draws a glTF or OBJ file from the assets folder.</summary>
public enum MeshKind
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Model,
}
