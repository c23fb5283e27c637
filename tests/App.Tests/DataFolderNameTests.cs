namespace Convoy.App.Tests;

/// <summary>The per-user data folder is named by the build (the app's maker and product), not by engine code.</summary>
public sealed class DataFolderNameTests
{
    [Fact]
    public void The_game_keeps_its_data_under_its_maker_and_product()
    {
        var app = typeof(WindowSettings).Assembly;
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        Assert.Equal(Path.Combine(root, "Quarvel", "Convoy"), PlatformServices.DefaultPersistentDataPath(app));
    }

    [Fact]
    public void An_application_that_names_no_maker_keeps_its_data_under_its_product_alone()
    {
        // The engine's own assembly names neither: its folder is its name.
        var engine = typeof(PlatformServices).Assembly;
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        Assert.Equal(Path.Combine(root, engine.GetName().Name!), PlatformServices.DefaultPersistentDataPath(engine));
    }
}
