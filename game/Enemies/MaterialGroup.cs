/// <summary>Sets the transparency of a group of meshes together.</summary>
public sealed class MaterialGroup : Behaviour
{
    [Authored] internal List<MeshRenderer> _meshes = new();

    /// <summary>Replaces the alpha of every renderer's own colour, keeping red, green and blue.</summary>
    public void SetAlpha(float a)
    {
        foreach (var mesh in _meshes) mesh.color = mesh.color.WithAlpha(a);
    }
}
