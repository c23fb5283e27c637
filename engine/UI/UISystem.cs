using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Cameras;
using Engine.Settings;

namespace Engine.UI;

/// <summary>
/// Lays out every active canvas after the late-update hooks (or on demand with <see cref="Layout"/>), keeps the
/// draw list in order for the host, hit-tests the pointer and, in the frame's input phase, routes it (see
/// <see cref="RouteInput"/>). Draw order: root canvases by ascending
/// <see cref="Canvas.sortOrder"/> (ties by activation order), and within a canvas depth first, a parent before
/// its children and siblings in order, so later items draw on top. Hit testing takes the topmost hit-testable
/// element (an image or label marked as a raycast target, or a button). Main thread only; a layout pass
/// allocates nothing once its lists have grown.
/// </summary>
public sealed partial class UISystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<UIDrawItem> _drawItems = new();
    private readonly List<HitTarget> _hitTargets = new();
    private int _registrations;
    private UISelectable? _pressed;
    private float _textScale = 1f;
    private readonly List<UITextGroup> _textGroups = new();
    private int _layoutPass;
    // The root canvas being laid out is in a wide window: elements with a wide placement take it.
    private bool _wide;

    private readonly record struct HitTarget(RectF Rect, SceneObject Owner);

    /// <summary>The draw list of the last layout pass, bottom first. Do not keep the span across frames.</summary>
    public ReadOnlySpan<UIDrawItem> DrawItems => CollectionsMarshal.AsSpan(_drawItems);

    /// <summary>The active root canvases of the last layout pass, in draw order.</summary>
    public IReadOnlyList<Canvas> Canvases => _roots;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = ++_registrations;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _roots.Remove(canvas);
        if (_pressed is not null && _pressed.GetComponentInParent<Canvas>() == canvas) CancelPress();
    }

    protected internal override void AfterLateUpdate(float deltaTime) => Layout();

    /// <summary>Computes every element's screen rectangle and effective opacity for the current window size and rebuilds the draw list.</summary>
    public void Layout()
    {
        var display = EngineRuntime.Current.Display;
        // The player's text size reaches every label here, whatever screen it is on.
        _textScale = EngineRuntime.Current.Settings.TextSize.Value.Scale();
        // A text group whose labels settle on another size than it drew them at is laid out once more at that size.
        LayoutPass(display);
        if (SettleTextGroups()) LayoutPass(display);
    }

    private void LayoutPass(Display display)
    {
        _layoutPass++;
        _drawItems.Clear();
        _hitTargets.Clear();
        CollectRoots();
        var screen = new RectF(0, 0, display.Width, display.Height);
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            float scale = canvas.ComputeScaleFactor(display.Width, display.Height);
            _wide = canvas.IsWideAt(display.Width, display.Height);
            LayoutElement(canvas.SceneObject, screen, new Vector2(scale), 1f, canvas.sortOrder, isRoot: true);
        }
        AddFocusRing();
    }

    /// <summary>True when a hit-testable element is under <paramref name="screenPosition"/> (pixels, origin lower left).</summary>
    public bool IsPointerOverUI(Vector2 screenPosition)
    {
        Layout();
        return TopmostHit(screenPosition) is not null;
    }

    /// <summary>The object of the topmost hit-testable element under <paramref name="screenPosition"/>, or none.</summary>
    public SceneObject? HitTest(Vector2 screenPosition)
    {
        Layout();
        return TopmostHit(screenPosition);
    }

    /// <summary>
    /// The primary pointer went down at <paramref name="screenPosition"/>. Returns true when it landed on a selectable
    /// (which the host may treat as the UI taking the pointer), or anywhere while a modal menu is up; the selectable
    /// is pressed and focused if it is interactable, and a slider follows the pointer at once.
    /// </summary>
    internal bool PointerDown(Vector2 screenPosition)
    {
        CancelPress();
        Layout();
        var selectable = SelectableOf(TopmostHit(screenPosition));
        if (selectable is null) return ActiveMenu is { modal: true };
        // Too soon after it appeared: the press is the UI's, and clicks nothing on release.
        if (selectable.interactable && selectable.IsReady)
        {
            _pressed = selectable;
            selectable.IsPressed = true;
            FocusPressed(selectable);
            PointerDrag(screenPosition);
        }
        return true;
    }

    /// <summary>The pointer, pressed on a selectable, moved to <paramref name="screenPosition"/>: a slider follows it.</summary>
    internal void PointerDrag(Vector2 screenPosition)
    {
        if (_pressed is null || _pressed.ActivatesOnRelease || _pressed.GetComponent<UIRect>() is not { } rect) return;
        var r = rect.ScreenRect;
        if (r.width > 0f) _pressed.Drag((screenPosition.X - r.x) / r.width);
    }

    /// <summary>
    /// The primary pointer went up at <paramref name="screenPosition"/>: a pressed button under it clicks.
    /// Returns true when a press was released (clicked or not).
    /// </summary>
    internal bool PointerUp(Vector2 screenPosition)
    {
        var pressed = _pressed;
        if (pressed is null) return false;
        CancelPress();
        if (!pressed.Exists) return true;
        Layout();
        if (pressed.ActivatesOnRelease && SelectableOf(TopmostHit(screenPosition)) == pressed) pressed.Click();
        return true;
    }

    /// <summary>Forgets a press without clicking (the pointer left the window, the app lost focus).</summary>
    internal void CancelPress()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        if (_pressed is not null && !_pressed.Exists) CancelPress();
        _canvases.RemoveAll(static c => !c.Exists);
    }

    private void CollectRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || HasCanvasAbove(canvas)) continue;
            // Insertion keeps the order stable and allocation free.
            int at = _roots.Count;
            while (at > 0 && Precedes(canvas, _roots[at - 1])) at--;
            _roots.Insert(at, canvas);
        }
    }

    private static bool Precedes(Canvas a, Canvas b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.RegistrationOrder < b.RegistrationOrder);

    private static bool HasCanvasAbove(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return true;
        return false;
    }

    // focusText: the focused button's label colour, for the texts inside it (transparent: their own colours).
    private void LayoutElement(SceneObject o, RectF parentRect, Vector2 parentScale, float parentAlpha, int sortOrder, bool isRoot, Color4 focusText = default)
    {
        if (!o.ActiveInHierarchy) return;
        var rect = parentRect;
        var scale = parentScale;
        float rotation = 0f;
        var uiRect = o.GetComponent<UIRect>();
        if (uiRect is not null)
        {
            if (!isRoot)
            {
                var place = _wide ? uiRect.wide : null;
                var localScale = new Vector2(o.Transform.LocalScale.X, o.Transform.LocalScale.Y) * (place?.scale ?? Vector2.One);
                var pivot = place?.pivot ?? uiRect.pivot;
                var anchorMin = parentRect.Min + (place?.anchorMin ?? uiRect.anchorMin) * parentRect.Size;
                var anchorMax = parentRect.Min + (place?.anchorMax ?? uiRect.anchorMax) * parentRect.Size;
                // The transform's local x and y add to the anchored position, so shakes and clips can move UI.
                var offset = (place?.anchoredPosition ?? uiRect.anchoredPosition) + new Vector2(o.Transform.LocalPosition.X, o.Transform.LocalPosition.Y);
                var pivotAt = anchorMin + (anchorMax - anchorMin) * pivot + offset * parentScale;
                var size = (anchorMax - anchorMin + (place?.sizeDelta ?? uiRect.sizeDelta) * parentScale) * localScale;
                var min = pivotAt - size * pivot;
                var max = min + size;
                rect = RectF.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max));
                scale = parentScale * localScale;
            }
            if (o.GetComponent<UIWorldAnchor>() is { Enabled: true } anchor)
            {
                if (!PlaceAtWorldPoint(anchor, uiRect, parentScale, ref rect, out rotation)) return;
            }
            uiRect.ScreenRect = rect;
        }

        float alpha = parentAlpha;
        var opacity = o.GetComponent<UIOpacity>();
        if (opacity is { Enabled: true }) alpha *= float.IsNaN(opacity.alpha) ? 0f : Maths.Clamp01(opacity.alpha);

        var selectable = o.GetComponent<UISelectable>();
        if (selectable is { focusedTextColor.a: > 0f } && selectable == _focused) focusText = selectable.focusedTextColor;
        var image = o.GetComponent<UIImage>();
        if (image is { Enabled: true })
        {
            image.EffectiveAlpha = alpha;
            var color = selectable is { focusedColor.a: > 0f } && selectable == _focused ? selectable.focusedColor : image.color;
            _drawItems.Add(new UIDrawItem(UIDrawKind.Image, rect, color.WithAlpha(color.a * alpha), MathF.Abs(scale.Y), sortOrder, image, null, rotation));
            if (image.raycastTarget) _hitTargets.Add(new HitTarget(rect, o));
        }
        var text = o.GetComponent<UIText>();
        if (text is { Enabled: true })
        {
            text.EffectiveAlpha = alpha;
            float textScale = MathF.Abs(scale.Y) * GrownTextScale(text, rect, MathF.Abs(scale.Y));
            text.PixelSize = text.fontSize * textScale;
            var color = focusText.a > 0f ? focusText : text.color;
            _drawItems.Add(new UIDrawItem(UIDrawKind.Text, rect, color.WithAlpha(color.a * alpha), textScale, sortOrder, null, text));
            if (text.raycastTarget) _hitTargets.Add(new HitTarget(rect, o));
        }
        if (selectable is { Enabled: true }) _hitTargets.Add(new HitTarget(rect, o));

        var transform = o.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
            LayoutElement(transform.GetChild(i).SceneObject, rect, scale, alpha, sortOrder, isRoot: false, focusText);
    }

    // The player's text size, as far as the label still fits (OwnTextScale) and, in a text group, no further than the
    // group's other labels.
    private float GrownTextScale(UIText text, RectF rect, float scale)
    {
        if (_textScale <= 1f || text.fontSize <= 0f) return 1f;
        float own = OwnTextScale(text, rect, scale);
        if (GroupOf(text) is not { } group) return own;
        if (group.Pass != _layoutPass)
        {
            group.Pass = _layoutPass;
            group.Collecting = float.MaxValue;
            _textGroups.Add(group);
        }
        group.Collecting = MathF.Min(group.Collecting, own);
        return MathF.Min(own, group.Scale);
    }

    private static UITextGroup? GroupOf(UIText text)
    {
        string name = text.SceneObject.Name;
        for (var t = text.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is UITextGroup { IsActiveAndEnabled: true } group && (group.only.Length == 0 || group.only == name)) return group;
        }
        return null;
    }

    // True when a group's labels settled on another size than the pass drew them at.
    private bool SettleTextGroups()
    {
        bool changed = false;
        foreach (var group in _textGroups)
        {
            if (group.Collecting == group.Scale) continue;
            group.Scale = group.Collecting;
            changed = true;
        }
        _textGroups.Clear();
        return changed;
    }

    // The player's text size, as far as the label still fits the room it had at 100 %: its rectangle, or the box its
    // text already took when that was larger. A label that fits nowhere bigger keeps its size, so no screen that is
    // laid out for 100 % overflows at a larger text size. Measured again only when the text, its room or the size changes.
    private float OwnTextScale(UIText text, RectF rect, float scale)
    {
        var key = (text.Text, rect.width, rect.height, scale, _textScale);
        if (text.FitKey == key) return text.FitScale;
        text.FitKey = key;
        float size = text.fontSize * scale;
        bool bold = TextMetrics.IsBold(text);
        var (w0, l0) = TextMetrics.Measure(text.Text, size, rect.width, text.wrap, bold);
        float roomWidth = MathF.Max(rect.width, w0), roomHeight = MathF.Max(rect.height, l0 * size * TextMetrics.LineHeight);
        bool Fits(float k)
        {
            var (w, l) = TextMetrics.Measure(text.Text, size * k, rect.width, text.wrap, bold);
            return w <= roomWidth && l * size * k * TextMetrics.LineHeight <= roomHeight;
        }
        float lo = 1f, hi = _textScale;
        if (Fits(hi)) lo = hi;
        else
            for (int i = 0; i < 8; i++)
            {
                float mid = 0.5f * (lo + hi);
                if (Fits(mid)) lo = mid;
                else hi = mid;
            }
        text.FitScale = lo;
        return lo;
    }

    /// <summary>
    /// Moves <paramref name="rect"/> so its pivot sits where the anchor's world point appears (pinned inside the
    /// window's edge when off screen); false when the element is not to be drawn this pass.
    /// </summary>
    private static bool PlaceAtWorldPoint(UIWorldAnchor anchor, UIRect uiRect, Vector2 parentScale, ref RectF rect, out float rotation)
    {
        rotation = 0f;
        var camera = Camera.Main;
        if (camera is null)
        {
            anchor.OnScreen = false;
            return false;
        }
        var display = EngineRuntime.Current.Display;
        var size = new Vector2(display.Width, display.Height);
        var centre = size * 0.5f;
        Vector3 projected = camera.WorldToScreenPoint(anchor.worldPosition);
        var point = new Vector2(projected.X, projected.Y);
        bool inFront = projected.Z > 0f;
        bool onScreen = inFront && point.X >= 0f && point.Y >= 0f && point.X <= size.X && point.Y <= size.Y;
        // Behind the camera the projection is mirrored; the point lies the other way.
        Vector2 toPoint = inFront ? point - centre : centre - point;
        if (toPoint.LengthSquared() < 1e-6f) toPoint = -Vector2.UnitY;
        anchor.OnScreen = onScreen;
        anchor.DirectionDegrees = MathF.Atan2(toPoint.Y, toPoint.X) * Rotations.Rad2Deg;
        if (anchor.show == UIWorldAnchorShow.OnScreen && !onScreen) return false;
        if (anchor.show == UIWorldAnchorShow.OffScreen && onScreen) return false;
        if (!onScreen)
        {
            // Along the line from the centre toward the point, to the edge of the window less the margin (more at the top).
            float margin = anchor.edgeMargin + (toPoint.Y > 0f ? MathF.Max(anchor.extraTopMargin, 0f) : 0f);
            var half = Vector2.Max(centre - new Vector2(anchor.edgeMargin, margin) * parentScale, Vector2.One);
            float k = MathF.Min(half.X / MathF.Max(MathF.Abs(toPoint.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(toPoint.Y), 1e-6f));
            point = centre + toPoint * k;
        }
        if (anchor.pointAtTarget) rotation = anchor.DirectionDegrees;
        var pivotAt = point + uiRect.anchoredPosition * parentScale;
        var min = pivotAt - rect.Size * uiRect.pivot;
        rect = new RectF(min.X, min.Y, rect.width, rect.height);
        return true;
    }

    private SceneObject? TopmostHit(Vector2 p)
    {
        for (int i = _hitTargets.Count - 1; i >= 0; i--)
            if (_hitTargets[i].Rect.Contains(p)) return _hitTargets[i].Owner;
        return null;
    }

    private static UISelectable? SelectableOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (o.GetComponent<UISelectable>() is { IsActiveAndEnabled: true } selectable) return selectable;
            if (o.GetComponent<Canvas>() is not null) break; // a button outside the hit canvas does not own the hit
        }
        return null;
    }
}
