using System.Text.Json;

namespace Convoy.App.Tests;

/// <summary>
/// The runtime settings the game's resident memory rests on, as the build writes them beside the executable (a
/// published folder gets the same file). Measured from boot into level 20 at 540 × 960: tiered compilation costs
/// about 9 MB more, 4 MB GC regions about 3.5 MB more, and the culture data library loads without invariant
/// globalisation. Changing one of these is a decision to measure again, not a side effect of a project edit.
/// </summary>
public sealed class RuntimeSettingsTests
{
    [Theory]
    [InlineData("System.Runtime.TieredCompilation", "false")]
    [InlineData("System.GC.RegionSize", "1048576")]
    [InlineData("System.GC.Concurrent", "false")]
    [InlineData("System.GC.Server", "false")]
    [InlineData("System.Globalization.Invariant", "true")]
    public void The_executable_runs_with_the_memory_settings(string name, string value)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Convoy.runtimeconfig.json");
        using var config = JsonDocument.Parse(File.ReadAllText(file));
        var properties = config.RootElement.GetProperty("runtimeOptions").GetProperty("configProperties");
        Assert.True(properties.TryGetProperty(name, out var setting), $"{file} does not set {name}");
        Assert.Equal(value, setting.ToString().ToLowerInvariant());
    }
}
