namespace Convoy.App.Tests;

/// <summary>
/// The host's shortcuts at the default 60 fps cap, with taps quicker than any poll landing in the frame pacer's wait,
/// where the pacer polls the window many times between two frames: every tap must count, once.
/// </summary>
[Collection("Window")]
public sealed class HostShortcutTests
{
    [DisplayFact]
    public void Every_screenshot_and_mute_tap_between_frames_is_honoured_once()
    {
        using var x11 = X11Session.TryOpen();
        if (x11 is null) return; // not X11, or no test extension: nothing to send the keys with
        using var host = new HostRun();
        const int shots = 8, mutes = 3;
        host.RunWhile(process =>
        {
            var window = x11.WaitForWindow("Convoy", process);
            Thread.Sleep(1000);
            // Well apart, so two screenshots never share a file name, and at odd moments against the frames.
            for (int i = 0; i < shots; i++)
            {
                x11.TapKey(window, "F12");
                Thread.Sleep(137);
            }
            for (int i = 0; i < mutes; i++)
            {
                x11.TapKey(window, "m");
                Thread.Sleep(61);
            }
            Thread.Sleep(300);
            x11.RequestClose(window);
            process.WaitForExit(30_000);
        }, "--assets", HostRun.TestAssets, "--scene", "0", "--frames", "3600");
        host.AssertClean();
        string folder = Path.Combine(host.DataPath, "screenshots");
        int files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
        Assert.True(files == shots, $"{files} screenshots from {shots} taps of F12\n{host.Output}");
        // An odd number of taps leaves the sound muted.
        string preferences = File.ReadAllText(Path.Combine(host.DataPath, "preferences.json"));
        Assert.Matches("\"settings.mute\"\\s*:\\s*\\{\\s*\"int\"\\s*:\\s*1", preferences);
    }
}
