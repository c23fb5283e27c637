/*
 * Checks what Resources.Load returns for a path relative to the resources folder and written
 * without its extension: an authored asset, text, raw bytes or a type with a registered file
 * reader. Each test writes real files through AssetsFolder, starts a TestEngine on that folder and
 * only then loads. Loaded assets belong to the running engine, so a restart drops them.
 */
using Engine.Data;

namespace Engine.Tests.Data;

public class ResourcesTests
{
    [Fact]
    public void Resources_load_by_path_are_cached_per_runtime_and_missing_ones_are_none()
    {
        Blob.Register();
        using var assets = new AssetsFolder(
            ("resources/Quarvel/BuildNumber.json", """{ "asset": "Tuning", "speed": 12 }"""),
            ("resources/Notes/Readme.txt", "hello"),
            ("resources/Blobs/A.blob", "a"));
        using var engine = new TestEngine(assetsPath: assets.Path);

        var asset = Resources.Load<Tuning>("Quarvel/BuildNumber");
        Assert.Equal(12f, asset!.speed);
        Assert.Same(asset, Resources.Load<Tuning>("Quarvel/BuildNumber"));
        Assert.Equal("hello", Resources.Load<string>("Notes/Readme"));
        Assert.Equal("hello"u8.ToArray(), Resources.Load<byte[]>("Notes/Readme"));
        // Goes through the reader that Blob.Register tied to ".blob".
        Assert.Equal("a", Resources.Load<Blob>("Blobs/A")!.Text);

        Assert.Null(Resources.Load<Tuning>("Quarvel/Missing"));
        Assert.Null(Resources.Load<Blob>("Notes/Readme")); // wrong kind of file
        Assert.Null(Resources.Load<LoaderTests.Other>("Quarvel/BuildNumber")); // not that asset type
        Assert.Null(Resources.Load<string>("Nowhere/At/All"));

        engine.Restart();
        // The file is unchanged, so only a fresh load after the restart can give a different
        // instance.
        Assert.NotSame(asset, Resources.Load<Tuning>("Quarvel/BuildNumber"));
    }

    [Fact]
    public void A_damaged_resource_data_asset_fails_loudly()
    {
        // The misspelt key must throw; were it skipped, speed would silently keep its default of
        // 1.
        using var assets = new AssetsFolder(("resources/Bad.json", """{ "asset": "Tuning", "speeed": 1 }"""));
        using var engine = new TestEngine(assetsPath: assets.Path);
        var e = Assert.Throws<AuthoredDataException>(() => Resources.Load<Tuning>("Bad"));
        Assert.StartsWith("assets/resources/Bad.json: $.speeed: unknown field", e.Message);
    }
}
