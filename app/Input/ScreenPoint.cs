using System.Numerics;

namespace Convoy.App.Input;

/// <summary>Converts the window's pointer coordinates (logical points, origin top left, y down) to the engine's pixels (origin lower left, y up).</summary>
internal static class ScreenPoint
{
    public static Vector2 ToEngine(Vector2 windowPoint, Vector2 dpiScale, int renderHeight) =>
        new(windowPoint.X * dpiScale.X, renderHeight - windowPoint.Y * dpiScale.Y);
}
