using Engine.UI;

namespace Quarvel.Framework.Utils;

/// <summary>Fits UI rectangles to the screen's safe area.</summary>
public interface ICanvasHelper
{
    /// <summary>Sets <paramref name="rectTransform"/>'s anchors to the safe area, measured against <paramref name="canvas"/>'s pixel rectangle.</summary>
    void ApplySafeArea(Canvas canvas, UIRect rectTransform);
}
