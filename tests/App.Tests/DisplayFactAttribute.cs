namespace Convoy.App.Tests;

/// <summary>
/// A test that opens the real window. Without a display it is skipped with the reason, unless
/// CONVOY_REQUIRE_DISPLAY=1 (CI), where it runs and fails on <see cref="WindowDisplay.Require"/>.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!WindowDisplay.Available && !WindowDisplay.Required)
            Skip = "No display to open a window on (DISPLAY is empty); run under xvfb-run, or set CONVOY_REQUIRE_DISPLAY=1 to make this a failure.";
    }
}

/// <summary>The theory form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!WindowDisplay.Available && !WindowDisplay.Required)
            Skip = "No display to open a window on (DISPLAY is empty); run under xvfb-run, or set CONVOY_REQUIRE_DISPLAY=1 to make this a failure.";
    }
}

public static class WindowDisplay
{
    public static bool Available =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable("CONVOY_REQUIRE_DISPLAY") == "1";

    /// <summary>Fails the test with the reason when there is no display (reached only when one is required).</summary>
    public static void Require()
    {
        if (!Available) Assert.Fail("CONVOY_REQUIRE_DISPLAY=1 but there is no display (DISPLAY is empty): the window tests must run under a display, e.g. xvfb-run.");
    }
}

/// <summary>
/// A window test that also mounts a small filesystem (<see cref="FaultyDataFolder"/>): skipped with the reason
/// where this process may not mount one, the seam tests of the same faults still running.
/// </summary>
public sealed class DisplayMountFactAttribute : FactAttribute
{
    public DisplayMountFactAttribute()
    {
        if (!WindowDisplay.Available && !WindowDisplay.Required)
            Skip = "No display to open a window on (DISPLAY is empty); run under xvfb-run, or set CONVOY_REQUIRE_DISPLAY=1 to make this a failure.";
        else if (!FaultyDataFolder.CanMount)
            Skip = "This process may not mount a tmpfs (needs root or CAP_SYS_ADMIN); the same faults are covered through the atomic-file seam.";
    }
}
