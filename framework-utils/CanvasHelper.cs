using System.Numerics;
using Engine;
using Engine.UI;

namespace Quarvel.Framework.Utils;

/// <summary>Anchors a rectangle to the part of the screen that notches, rounded corners and system bars leave free.</summary>
public sealed class CanvasHelper : ICanvasHelper
{
    public void ApplySafeArea(Canvas canvas, UIRect rectTransform)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(rectTransform);
        RectF safe = Platform.Display.SafeArea;
        RectF pixels = canvas.PixelRect;
        rectTransform.anchorMin = new Vector2(safe.x / pixels.width, safe.y / pixels.height);
        rectTransform.anchorMax = new Vector2(safe.xMax / pixels.width, safe.yMax / pixels.height);
    }
}
