using System.Diagnostics;

namespace Convoy.App.Tests;

/// <summary>
/// The real window under an X11 display, poked the way the window system delivers a person's input: a click quicker
/// than any poll, and close requests at different moments. Skipped where the display has no test extension.
/// </summary>
[Collection("Window")]
public sealed class WindowEventTests
{
    private const string ClickLine = "AudioSource 'ClickProbe': Play without a clip.";

    [DisplayFact]
    public void A_click_whose_press_and_release_come_together_presses_the_button()
    {
        using var x11 = X11Session.TryOpen();
        if (x11 is null) return; // not X11, or no test extension: nothing to send the click with
        using var host = new HostRun();
        host.RunWhile(process =>
        {
            var window = x11.WaitForWindow("Convoy", process);
            Thread.Sleep(1000);
            x11.QuickClick(window, 270, 860);
        }, "--assets", HostRun.TestAssets, "--scene", "0", "--size", "540x960", "--frames", "300");
        host.AssertClean();
        int clicks = host.Output.Split('\n').Count(l => l.Contains(ClickLine, StringComparison.Ordinal));
        Assert.True(clicks == 1, $"expected one click, saw {clicks}\n{host.Output}");
    }

    [DisplayTheory]
    [InlineData(300)]
    [InlineData(1100)]
    [InlineData(1900)]
    public void A_close_request_at_any_moment_closes_the_window_and_runs_the_quit_path(int afterMilliseconds)
    {
        using var x11 = X11Session.TryOpen();
        if (x11 is null) return;
        using var host = new HostRun();
        string settings = Path.Combine(host.DataPath, "window.json");
        var sinceRequest = new Stopwatch();
        // Without the request it would run for a minute.
        host.RunWhile(process =>
        {
            var window = x11.WaitForWindow("Convoy", process);
            Thread.Sleep(afterMilliseconds);
            x11.RequestClose(window);
            sinceRequest.Start();
            process.WaitForExit(30_000);
        }, "--assets", HostRun.TestAssets, "--scene", "0", "--frames", "3600");
        host.AssertClean();
        Assert.True(sinceRequest.Elapsed.TotalSeconds < 10, $"the window took {sinceRequest.Elapsed.TotalSeconds:F1} s to close after the request");
        Assert.True(File.Exists(settings), "the quit path did not write the window settings");
    }
}
