using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Development lines in world space, shown by the host for the frame they were drawn in while debug lines
/// are switched on (F3). When they are off, or no host is drawing them (tests, release), a call does nothing.
/// </summary>
public static class DebugDraw
{
    /// <summary>Queues a line from <paramref name="from"/> to <paramref name="to"/> for this frame.</summary>
    public static void Line(Vector3 from, Vector3 to, Color4 color)
    {
        var lines = EngineRuntime.CurrentOrNull?.DebugLines;
        if (lines is null || !lines.Enabled) return;
        lines.Add(from, to, color);
    }
}
