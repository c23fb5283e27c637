namespace Convoy.App.Tests;

/// <summary>Started where no window can be opened, the game says so in one line of its own and exits with 2.</summary>
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_game_prints_one_line_of_its_own_and_exits_with_2()
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere a desktop always has its display
        using var host = new HostRun();
        host.RunWithoutDisplay("--frames", "30");
        Assert.True(host.ExitCode == 2, $"exit {host.ExitCode}:\n{host.Output}");
        var lines = host.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string line = Assert.Single(lines);
        Assert.StartsWith("Convoy needs a display", line, StringComparison.Ordinal);
        Assert.DoesNotContain("GLFW", host.Output, StringComparison.Ordinal);
    }
}
