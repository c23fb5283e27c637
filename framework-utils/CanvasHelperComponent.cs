using Engine;
using Engine.Data;
using Engine.UI;

namespace Quarvel.Framework.Utils;

/// <summary>
/// Fits a UI rectangle to the screen's safe area once, when created. Left empty, the canvas is the first active
/// one at or below the hierarchy's root and the rectangle is this object's own. Later changes of orientation or
/// resolution are not followed.
/// </summary>
public sealed class CanvasHelperComponent : Behaviour
{
    [Authored] private Canvas? _parentCanvas = null;
    [Authored] private UIRect? _rectTransform = null;
    private readonly ICanvasHelper _canvasHelper = new CanvasHelper();

    protected override void OnCreate()
    {
        if (_parentCanvas is null) _parentCanvas = Root().GetComponentInChildren<Canvas>(includeInactive: false);
        if (_rectTransform is null) _rectTransform = GetComponent<UIRect>();
        if (_parentCanvas is not null && _rectTransform is not null) _canvasHelper.ApplySafeArea(_parentCanvas, _rectTransform);
        else Log.Error("Canvas or Rect Transform null!");
    }

    private SceneObject Root()
    {
        var t = Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.SceneObject;
    }
}
