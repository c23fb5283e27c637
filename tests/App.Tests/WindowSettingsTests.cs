/*
 * Checks that window settings survive a save and a load through the data folder of a per-test
 * engine, that sizes that are too small are raised on load, and that an unusable file falls back
 * to the defaults.
 */
namespace Convoy.App.Tests;

public sealed class WindowSettingsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    [Fact]
    public void Settings_round_trip_and_sizes_below_the_minimum_are_raised()
    {
        new WindowSettings { Width = 700, Height = 1000, X = 40, Y = 60 }.Save(_engine.DataPath);
        var back = WindowSettings.Load(_engine.DataPath);
        Assert.Equal((700, 1000, 40, 60), (back.Width, back.Height, back.X, back.Y));

        // Written by hand rather than through Save, so the limit is proved on loading: 10 x 20
        // comes back as the minimum size.
        File.WriteAllText(Path.Combine(_engine.DataPath, WindowSettings.FileName), """{ "width": 10, "height": 20 }""");
        var small = WindowSettings.Load(_engine.DataPath);
        Assert.Equal((WindowSettings.MinimumWidth, WindowSettings.MinimumHeight), (small.Width, small.Height));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ broken")]
    [InlineData("[1, 2]")]
    public void A_missing_or_damaged_file_gives_the_defaults(string? content)
    {
        if (content is not null) File.WriteAllText(Path.Combine(_engine.DataPath, WindowSettings.FileName), content);
        var s = WindowSettings.Load(_engine.DataPath);
        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight, (int?)null), (s.Width, s.Height, s.X));
        // A null case writes no file and must stay silent; the two damaged contents, one of them
        // valid JSON but an array, must log the warning.
        Assert.Equal(content is not null, _engine.Log.ContainsPrefix("The remembered window settings could not be read"));
    }

    public void Dispose() => _engine.Dispose();
}
