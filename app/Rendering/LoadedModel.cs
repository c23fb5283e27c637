using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>A model file's meshes and materials, with each material's authored colour kept for tinting.</summary>
internal sealed unsafe class LoadedModel : IDisposable
{
    private readonly Color[] _baseColors;

    public LoadedModel(Model model)
    {
        Model = model;
        _baseColors = new Color[model.MaterialCount];
        for (int i = 0; i < model.MaterialCount; i++)
        {
            _baseColors[i] = model.Materials[i].Maps[(int)MaterialMapIndex.Albedo].Color;
        }
    }

    public Model Model { get; }

    /// <summary>The material of mesh <paramref name="mesh"/> drawn with <paramref name="shader"/>, its diffuse colour tinted by <paramref name="tint"/>.</summary>
    public Material TintedMaterial(int mesh, Color tint, Shader shader)
    {
        int index = Model.MeshMaterial[mesh];
        var material = Model.Materials[index];
        material.Shader = shader;
        var b = _baseColors[index];
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            (byte)(b.R * tint.R / 255), (byte)(b.G * tint.G / 255), (byte)(b.B * tint.B / 255), (byte)(b.A * tint.A / 255));
        return material;
    }

    // Unloading a model frees its meshes and material maps but leaves shaders alone: the lit shader is not the model's.
    public void Dispose() => Raylib.UnloadModel(Model);
}
