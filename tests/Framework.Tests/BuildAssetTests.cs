/*
 * Checks the build number, settings and icon assets, both as shipped and as small JSON files
 * written for one test. A TestEngine without an assetsPath serves the shipped assets; one given
 * the temporary folder sees just what the test put there, so the file has to be written before the
 * engine is made. BuildNumberContainer keeps a static instance, which is reset before and after
 * each test so that no result carries over.
 */
using System.Globalization;
using System.Reflection;
using Engine.Data;
using Quarvel.Lite.Build;
using Quarvel.Lite.Utils;

namespace Framework.Tests;

/// <summary>
/// The framework's resources assets: build number, settings and icon. The settings are read through the loader
/// here, never through their process-wide instance, which save tests on other threads use at the same time.
/// </summary>
[Collection("Process-wide state")]
public sealed class BuildAssetTests : IDisposable
{
    private const string NoContainer = "QUARVEL LITE: There's no build number container. Creating a new one.";

    /// <summary>
    /// A fresh name for each test, as xUnit makes a new instance of the class per test; the
    /// constructor creates the folder.
    /// </summary>
    private readonly string _emptyAssets = Path.Combine(Path.GetTempPath(), "convoy-assets-" + Guid.NewGuid().ToString("N"));

    public BuildAssetTests()
    {
        Directory.CreateDirectory(_emptyAssets);
        // Drops an instance cached by an earlier test, which would otherwise be returned without
        // looking at this test's assets.
        BuildNumberContainer.ResetInstance();
    }

    public void Dispose()
    {
        BuildNumberContainer.ResetInstance();
        Directory.Delete(_emptyAssets, recursive: true);
    }

    [Fact]
    public void The_shipped_build_number_is_the_one_this_build_was_given()
    {
        using var engine = new TestEngine();
        // The expected number comes from metadata stamped into this test assembly at build time,
        // so it need not be edited here. Single throws if the entry is missing or doubled.
        int expected = int.Parse(
            typeof(BuildAssetTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "ExpectedBuildNumber").Value!,
            CultureInfo.InvariantCulture);

        var container = BuildNumberContainer.Instance;

        Assert.Equal(expected, container.BuildNumber);
        // The fallback container has number 0, so the number alone could not reveal a missing
        // asset in a build numbered 0; the absent message does.
        Assert.DoesNotContain(NoContainer, engine.Log.Messages());
    }

    [Fact]
    public void Without_the_asset_one_in_memory_container_with_build_number_zero_is_made_once()
    {
        using var engine = new TestEngine(assetsPath: _emptyAssets);

        var first = BuildNumberContainer.Instance;
        var second = BuildNumberContainer.Instance;

        Assert.Same(first, second);
        Assert.Equal(0, first.BuildNumber);
        // The whole log is compared: two reads of Instance may give one message, not two.
        Assert.Equal([NoContainer], engine.Log.Messages());
    }

    [Fact]
    public void The_shipped_settings_keep_the_save_hash_key_that_existing_saves_were_written_with()
    {
        using var engine = new TestEngine();
        var shipped = Resources.Load<FrameworkLiteSettings>(FrameworkLiteSettings.ResourcePath);
        Assert.NotNull(shipped);
        // The key goes into the digest of every hashed save, so another shipped value would make
        // existing saves report as invalid.
        Assert.Equal(FrameworkLiteSettings.DefaultSaveHashKey, shipped.SaveHashKey);
    }

    [Fact]
    public void Settings_with_another_key_give_that_key_as_ascii_digits()
    {
        string file = Path.Combine(_emptyAssets, "resources", "Quarvel", "FrameworkLiteSettings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ \"asset\": \"Quarvel.Lite.Utils.FrameworkLiteSettings\", \"_saveHashKey\": 1234567 }");
        using var engine = new TestEngine(assetsPath: _emptyAssets);

        var settings = Resources.Load<FrameworkLiteSettings>(FrameworkLiteSettings.ResourcePath)!;

        Assert.Equal(1234567, settings.SaveHashKey);
        // The key bytes are the decimal text, seven bytes from '1' to '7', and not the four bytes
        // of the integer.
        Assert.Equal("1234567"u8.ToArray(), settings.SaveHashKeyBytes);
    }

    [Fact]
    public void Settings_name_the_types_a_save_may_recreate_by_full_name()
    {
        string file = Path.Combine(_emptyAssets, "resources", "Quarvel", "FrameworkLiteSettings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The "+" is how .NET writes a nested type in its full name; a dot there would name a
        // different type.
        File.WriteAllText(file, "{ \"asset\": \"Quarvel.Lite.Utils.FrameworkLiteSettings\", \"_saveDataTypes\": [\"Framework.Tests.BuildAssetTests+Listed\"] }");
        using var engine = new TestEngine(assetsPath: _emptyAssets);

        var settings = Resources.Load<FrameworkLiteSettings>(FrameworkLiteSettings.ResourcePath)!;

        Assert.True(settings.ListsSaveDataType(typeof(Listed)));
        // The enclosing type is not covered by an entry for a type nested in it.
        Assert.False(settings.ListsSaveDataType(typeof(BuildAssetTests)));
    }

    [Fact]
    public void A_settings_asset_with_a_key_that_is_not_positive_fails_loudly()
    {
        string file = Path.Combine(_emptyAssets, "resources", "Quarvel", "FrameworkLiteSettings.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, "{ \"asset\": \"Quarvel.Lite.Utils.FrameworkLiteSettings\", \"_saveHashKey\": -5 }");
        using var engine = new TestEngine(assetsPath: _emptyAssets);

        // The loader may wrap the exception, so its type is left open. ToString includes inner
        // exceptions, so the field name is found at whatever depth it was raised.
        var error = Assert.ThrowsAny<Exception>(() => Resources.Load<FrameworkLiteSettings>(FrameworkLiteSettings.ResourcePath));
        Assert.Contains("_saveHashKey", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_icon_container_points_at_the_shipped_icon()
    {
        using var engine = new TestEngine();
        var icons = AssetDatabase.LoadAsset<TempIconContainer>("Quarvel/TempIconContainer");
        Assert.NotNull(icons);
        // TempIcon holds a resource path and not the picture, so a second load is needed to get
        // the bytes; the first four must be the start of the PNG signature.
        byte[]? image = Resources.Load<byte[]>(icons.TempIcon!);
        Assert.NotNull(image);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, image[..4]);
    }

    /// <summary>
    /// Exists just to be named in a settings file, so it needs no members.
    /// </summary>
    public sealed class Listed
    {
    }
}
