namespace Engine.Tests.Scenes;

/// <summary>Where a build without a configured assets folder finds it: beside the executable, above it, or in its app bundle.</summary>
public sealed class AssetLocatorTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("convoy-locator-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Theory]
    // A player build: the assets beside the executable.
    [InlineData("Convoy-linux-x64", "Convoy-linux-x64/assets")]
    // A macOS app bundle: the executable in Contents/MacOS, the assets in Contents/Resources.
    [InlineData("Convoy.app/Contents/MacOS", "Convoy.app/Contents/Resources/assets")]
    // A development build: bin/Release/net10.0 under the project, the assets at the repository's root.
    [InlineData("repo/app/bin/Release/net10.0", "repo/assets")]
    public void The_nearest_assets_folder_with_a_build_list_is_found(string executableFolder, string assets)
    {
        Directory.CreateDirectory(Path.Combine(_temp, executableFolder));
        MakeAssets(assets);
        // A folder named assets without a build list is not the one.
        Directory.CreateDirectory(Path.Combine(_temp, executableFolder, "..", "assets"));

        Assert.Equal(Path.Combine(_temp, assets), AssetLocator.FindAbove([Path.Combine(_temp, executableFolder)]));
    }

    [Fact]
    public void The_working_folder_is_searched_when_the_executable_has_none_above_it()
    {
        Directory.CreateDirectory(Path.Combine(_temp, "bin"));
        MakeAssets("work/assets");

        Assert.Equal(Path.Combine(_temp, "work", "assets"), AssetLocator.FindAbove([Path.Combine(_temp, "bin"), Path.Combine(_temp, "work")]));
        Assert.Null(AssetLocator.FindAbove([Path.Combine(_temp, "bin")]));
    }

    private void MakeAssets(string relative)
    {
        Directory.CreateDirectory(Path.Combine(_temp, relative));
        File.WriteAllText(Path.Combine(_temp, relative, "build.json"), "{ \"scenes\": [] }");
    }
}
