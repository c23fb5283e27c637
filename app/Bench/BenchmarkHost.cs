using Convoy.App.Rendering;
using Engine.Cameras;
using Engine.Rendering;

namespace Convoy.App.Bench;

/// <summary>
/// The host under measurement: the ordinary frame loop with each frame's time marked from <c>--measure-from</c> on
/// (from the first with <c>--render-bench</c>, whose scene replaces the build list's), and with <c>--bare-game</c> the
/// rest of the run handed at that frame to a bare raylib loop drawing the frame's meshes merged by material. It
/// prints the figures after the last frame.
/// </summary>
internal static class BenchmarkHost
{
    /// <summary>Whether the command line asks for a measured run.</summary>
    public static bool Wanted(HostArguments args) => args.RenderBench || args.MeasureFrom is not null;

    public static int Run(HostArguments args, Engine.Replays.Replay? replay = null)
    {
        using var host = new DesktopHost(args, replay);
        if (!host.Open(args.RenderBench ? RenderBenchScene.Build : null)) return 1;
        int measureFrom = args.MeasureFrom ?? 1;
        var times = new FrameTimes(args.Frames ?? 600);
        for (int frame = 1; ; frame++)
        {
            if (args.BareGame && frame == measureFrom)
            {
                var camera = Camera.Main;
                MergedSceneLoop.Run(RenderWorld.Current, camera is null ? ViewPose.Fallback : ViewPose.Of(camera), (args.Frames ?? frame) - frame + 1, times);
                Console.WriteLine(times.Summary("bare-game"));
                return 0;
            }
            bool more = host.RunFrame(frame);
            if (frame >= measureFrom) times.Mark(host.DrawCalls);
            if (!more) break;
        }
        Console.WriteLine(times.Summary("host"));
        return 0;
    }
}
