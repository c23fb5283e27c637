using System.Numerics;
using Engine;
using Engine.Rendering;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// The unit primitives, generated once, and model files, loaded on first use and cached by path (a file
/// that fails to load is logged once and then drawn as nothing).
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _primitives = new Mesh[(int)MeshKind.Model];
    private readonly Dictionary<string, LoadedModel?> _models = new(StringComparer.Ordinal);
    private readonly AssetLocator _assets;

    public MeshLibrary(Shader shader, AssetLocator assets)
    {
        _assets = assets;
        _primitives[(int)MeshKind.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _primitives[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _primitives[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _primitives[(int)MeshKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        _primitives[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        // The capsule is drawn as its body (a cylinder) and two caps.
        _primitives[(int)MeshKind.Capsule] = Raylib.GenMeshHemiSphere(0.5f, 8, 24);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    /// <summary>The material primitives are drawn with (first with <c>shader</c>); its diffuse colour is set per draw.</summary>
    public Material Material;

    /// <summary>The unit mesh of a primitive; for <see cref="MeshKind.Capsule"/> the cap (a dome of diameter 1 from y 0 to 0.5).</summary>
    public Mesh Primitive(MeshKind kind) => _primitives[(int)kind];

    /// <summary>
    /// The offset that centres a primitive on its origin: raylib builds cylinders and cones upward from their base.
    /// </summary>
    public static Matrix4x4 PrimitiveOffset(MeshKind kind) => kind is MeshKind.Cylinder or MeshKind.Cone
        ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f)
        : Matrix4x4.Identity;

    /// <summary>The model at <paramref name="path"/> (relative to the assets folder), or none when it cannot be loaded.</summary>
    public LoadedModel? Model(string path)
    {
        if (_models.TryGetValue(path, out var cached)) return cached;
        LoadedModel? loaded = null;
        string full = string.IsNullOrWhiteSpace(path) ? "" : _assets.PathOf(path);
        if (full.Length == 0 || !File.Exists(full))
        {
            Log.Error($"Model file '{path}' was not found in the assets folder; the mesh renderer draws nothing.");
        }
        else
        {
            var model = Raylib.LoadModel(full);
            if (!Raylib.IsModelValid(model) || model.MeshCount == 0)
                Log.Error($"Model file '{path}' could not be read (glTF and OBJ are supported); the mesh renderer draws nothing.");
            else
                loaded = new LoadedModel(model);
        }
        _models.Add(path, loaded);
        return loaded;
    }

    public void Dispose()
    {
        foreach (var m in _primitives) Raylib.UnloadMesh(m);
        foreach (var m in _models.Values) m?.Dispose();
        _models.Clear();
        unsafe
        {
            // The default material's texture and shader are shared with raylib; only its map array is ours.
            Raylib.MemFree(Material.Maps);
        }
    }
}
