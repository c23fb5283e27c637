/*
 * Runs the host as a separate process, crashes it on frame 90, then checks the evidence left in
 * its data folder: one crash replay, and a last non-empty log line naming that replay's path.
 */
using Engine.Replays;

namespace Convoy.App.Tests;

/// <summary>A crash of the real host leaves the attempt it crashed in beside the log, for the bug report.</summary>
[Collection("Window")]
public sealed class CrashReplayTests
{
    [DisplayFact]
    public void An_unhandled_exception_keeps_the_attempt_as_a_crash_replay_and_the_logs_last_line_says_where()
    {
        using var host = new HostRun();
        host.Run("--dev", "--scene", "1", "--fixed-step", "--frames", "600", "--crash-at", "90", "--input", "down:0.5,0.6@30", "--input", "up@33");

        Assert.Equal(1, host.ExitCode);
        string crash = Assert.Single(Directory.GetFiles(host.DataPath, "crash-*" + ReplayFile.Extension));
        string last = File.ReadAllLines(Path.Combine(host.DataPath, "log.txt")).Last(l => l.Length > 0);
        Assert.Equal("[error] The replay of the attempt that crashed is kept beside this log: " + crash, last);
        var replay = ReplayFile.Read(crash);
        Assert.Null(replay.Info.Outcome);
        // The attempt need not start at launch: one begun by the tap on frame 30 would hold about
        // 60 frames by the crash on 90, hence the lower bound.
        Assert.InRange(replay.FrameCount, 60, 90);
        Assert.Contains(Enumerable.Range(0, replay.FrameCount), f => replay.EventsOf(f).ToArray().Any(e => e.Kind == Engine.InputEventKind.PointerDown));
    }
}
