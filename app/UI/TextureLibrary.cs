using Engine;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>Sprite images under the resources folder, loaded on first use and cached by path; a missing one is reported once and drawn as a plain rectangle.</summary>
internal sealed class TextureLibrary : IDisposable
{
    private static readonly string[] Extensions = [".png", ".jpg", ".jpeg", ".bmp", ""];

    private readonly AssetLocator _assets;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public TextureLibrary(AssetLocator assets) => _assets = assets;

    public Texture2D? Get(string sprite)
    {
        if (_textures.TryGetValue(sprite, out var cached)) return cached;
        Texture2D? loaded = null;
        string? file = Find(sprite);
        if (file is null)
        {
            Log.Error($"Sprite '{sprite}' was not found in the resources folder; drawing a plain rectangle.");
        }
        else
        {
            var texture = Raylib.LoadTexture(file);
            if (Raylib.IsTextureValid(texture))
            {
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                loaded = texture;
            }
            else
            {
                Log.Error($"Sprite '{sprite}' could not be read; drawing a plain rectangle.");
            }
        }
        _textures.Add(sprite, loaded);
        return loaded;
    }

    private string? Find(string sprite)
    {
        try
        {
            foreach (var ext in Extensions)
            {
                string path = _assets.PathOf("resources/" + sprite + ext);
                if (File.Exists(path)) return path;
            }
        }
        catch (DirectoryNotFoundException)
        {
        }
        return null;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
