using System.Numerics;

namespace Engine.UI;

public sealed partial class UISystem
{
    // Held arrows repeat after this delay, this often (real seconds), as a desktop's key repeat does.
    private const double RepeatDelay = 0.4;
    private const double RepeatInterval = 0.09;

    /// <summary>Thickness of the focus ring in reference pixels.</summary>
    private const float FocusRingWidth = 6f;

    private readonly List<UIMenu> _menus = new();
    private readonly List<UISelectable> _order = new();
    private UISelectable? _focused;
    private UIMenu? _focusMenu;
    private int _heldDirection;
    private double _nextRepeat;

    /// <summary>The colour of the ring around the focused element. Default a warm yellow.</summary>
    public Color4 FocusRingColor { get; set; } = new(1f, 0.82f, 0.29f, 1f);

    /// <summary>The focused element of the topmost active menu, or none.</summary>
    public UISelectable? Focused => _focused;

    /// <summary>The topmost active menu, which owns the keyboard, or none.</summary>
    public UIMenu? ActiveMenu
    {
        get
        {
            for (int i = _menus.Count - 1; i >= 0; i--)
                if (_menus[i].IsActiveAndEnabled) return _menus[i];
            return null;
        }
    }

    internal void MenuShown(UIMenu menu)
    {
        _menus.Remove(menu);
        _menus.Add(menu);
        _focused = null;
        _focusMenu = null;
    }

    internal void MenuHidden(UIMenu menu)
    {
        _menus.Remove(menu);
        if (_focusMenu != menu) return;
        _focused = null;
        _focusMenu = null;
    }

    internal void Focus(UIMenu menu, UISelectable selectable)
    {
        if (!IsInside(selectable, menu) || !CanFocus(selectable)) return;
        _focusMenu = menu;
        _focused = selectable;
    }

    /// <summary>
    /// The frame's navigation: with a menu up, this frame's keys and gamepad buttons move and use its focus and
    /// gameplay sees none of them (<see cref="InputState.KeyboardCapturedByUI"/>). Part of the input phase, after the
    /// pointer is routed and before the every-frame hooks.
    /// </summary>
    internal void Navigate(InputState input)
    {
        var menu = ActiveMenu;
        input.KeyboardCapturedByUI = menu is not null;
        if (menu is null)
        {
            _focused = null;
            _focusMenu = null;
            _heldDirection = 0;
            return;
        }
        if (_focusMenu != menu || _focused is null || !CanFocus(_focused) || !IsInside(_focused, menu))
        {
            _focusMenu = menu;
            _focused = menu.firstSelected is { } first && CanFocus(first) && IsInside(first, menu) ? first : null;
            if (_focused is null)
            {
                CollectOrder(menu);
                _focused = _order.Count > 0 ? _order[0] : null;
            }
        }

        var actions = input.Actions;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (Take(actions, InputAction.MenuNext)) Move(menu, shift ? -1 : 1);
        int direction = Direction(actions);
        if (direction != 0) Step(menu, direction);
        if (_focused is not null && Take(actions, InputAction.MenuConfirm) && _focused.IsReady) _focused.Click();
        // The press that goes back is the menu's alone: the pause it closes does not hear it and open again.
        if (menu.cancel is not null && Take(actions, InputAction.MenuBack) && menu.cancel.IsReady) menu.cancel.Click();
    }

    private static bool Take(InputActions actions, InputAction action)
    {
        if (!actions.Pressed(action)) return false;
        actions.Consume(action);
        return true;
    }

    // 1 down, -1 up, 2 right, -2 left: pressed this frame, or held long enough to repeat.
    private int Direction(InputActions actions)
    {
        int pressed = Take(actions, InputAction.MenuDown) ? 1
            : Take(actions, InputAction.MenuUp) ? -1
            : Take(actions, InputAction.MenuRight) ? 2
            : Take(actions, InputAction.MenuLeft) ? -2 : 0;
        double now = EngineRuntime.Current.Timing.RealtimePrecise;
        if (pressed != 0)
        {
            _heldDirection = pressed;
            _nextRepeat = now + RepeatDelay;
            return pressed;
        }
        if (_heldDirection == 0 || !actions.Held(DirectionAction(_heldDirection)))
        {
            _heldDirection = 0;
            return 0;
        }
        if (now < _nextRepeat) return 0;
        _nextRepeat = now + RepeatInterval;
        return _heldDirection;
    }

    private static InputAction DirectionAction(int direction) => direction switch
    {
        1 => InputAction.MenuDown,
        -1 => InputAction.MenuUp,
        2 => InputAction.MenuRight,
        _ => InputAction.MenuLeft,
    };

    private void Step(UIMenu menu, int direction)
    {
        if (direction is 2 or -2)
        {
            int sideways = Math.Sign(direction);
            if (_focused is not null && _focused.Adjust(sideways)) return;
            Move(menu, sideways);
            return;
        }
        MoveVertically(menu, down: direction > 0);
    }

    // Up and down go to the nearest row above or below (wrapping round), and in it to the element nearest across, so a
    // grid is walked by rows and columns; in a single column this is the reading order.
    private void MoveVertically(UIMenu menu, bool down)
    {
        CollectOrder(menu);
        if (_order.Count == 0) return;
        if (_focused is null || !_order.Contains(_focused))
        {
            Move(menu, down ? 1 : -1);
            return;
        }
        var from = _focused.GetComponent<UIRect>()!.ScreenRect.Center;
        // Screen y grows upward: the next row down has the largest y below this one; past the bottom it wraps to the top.
        float? row = null, wrapRow = null;
        foreach (var candidate in _order)
        {
            float y = candidate.GetComponent<UIRect>()!.ScreenRect.Center.Y;
            bool beyond = down ? y < from.Y - 1f : y > from.Y + 1f;
            if (beyond && (row is null || (down ? y > row : y < row))) row = y;
            if (wrapRow is null || (down ? y > wrapRow : y < wrapRow)) wrapRow = y;
        }
        float target = row ?? wrapRow!.Value;
        UISelectable? best = null;
        float bestDistance = float.MaxValue;
        foreach (var candidate in _order)
        {
            var c = candidate.GetComponent<UIRect>()!.ScreenRect.Center;
            if (MathF.Abs(c.Y - target) > 1f) continue;
            float distance = MathF.Abs(c.X - from.X);
            if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
        }
        if (best is null || best == _focused) return;
        UIMenuSounds.Of(best)?.PlayMove();
        _focused = best;
    }

    private void Move(UIMenu menu, int by)
    {
        CollectOrder(menu);
        if (_order.Count == 0) return;
        int at = _focused is null ? -1 : _order.IndexOf(_focused);
        int next = at < 0 ? (by > 0 ? 0 : _order.Count - 1) : ((at + by) % _order.Count + _order.Count) % _order.Count;
        if (_order[next] != _focused) UIMenuSounds.Of(_order[next])?.PlayMove();
        _focused = _order[next];
    }

    // The menu's focusable elements in reading order: top to bottom, then left to right, as laid out now.
    private void CollectOrder(UIMenu menu)
    {
        Layout();
        _order.Clear();
        Collect(menu.Transform);
        _order.Sort(static (a, b) =>
        {
            var ra = a.GetComponent<UIRect>()!.ScreenRect;
            var rb = b.GetComponent<UIRect>()!.ScreenRect;
            int byRow = rb.Center.Y.CompareTo(ra.Center.Y);
            return MathF.Abs(ra.Center.Y - rb.Center.Y) > 1f ? byRow : ra.Center.X.CompareTo(rb.Center.X);
        });
    }

    private void Collect(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var selectable = t.SceneObject.GetComponent<UISelectable>();
        if (selectable is not null && CanFocus(selectable)) _order.Add(selectable);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private static bool CanFocus(UISelectable s) =>
        s.Exists() && s.IsActiveAndEnabled && s.interactable && s.GetComponent<UIRect>() is not null;

    private static bool IsInside(UISelectable s, UIMenu menu)
    {
        for (var t = s.Transform; t is not null; t = t.Parent)
            if (t == menu.Transform) return true;
        return false;
    }

    /// <summary>A pointer press on a selectable of the active menu moves the focus there.</summary>
    private void FocusPressed(UISelectable pressed)
    {
        var menu = ActiveMenu;
        if (menu is not null && IsInside(pressed, menu) && CanFocus(pressed))
        {
            _focusMenu = menu;
            _focused = pressed;
        }
    }

    /// <summary>The pointer moved to <paramref name="screenPosition"/> unpressed: a selectable of the active menu under it takes the focus.</summary>
    private void FocusHovered(Vector2 screenPosition)
    {
        var menu = ActiveMenu;
        if (menu is null) return;
        Layout();
        var hovered = SelectableOf(TopmostHit(screenPosition));
        if (hovered is null || hovered == _focused || !IsInside(hovered, menu) || !CanFocus(hovered)) return;
        UIMenuSounds.Of(hovered)?.PlayMove();
        _focusMenu = menu;
        _focused = hovered;
    }

    // Drawn last, over everything: only the topmost menu has a focus.
    private void AddFocusRing()
    {
        if (_focused is null || !_focused.IsActiveAndEnabled || _focused.GetComponent<UIRect>() is not { } rect) return;
        var canvas = _focused.GetComponentInParent<Canvas>();
        float scale = canvas is null ? 1f : canvas.ScaleFactor;
        float grow = FocusRingWidth * scale * 1.5f;
        var r = rect.ScreenRect;
        var ring = new RectF(r.x - grow, r.y - grow, r.width + 2 * grow, r.height + 2 * grow);
        _drawItems.Add(new UIDrawItem(UIDrawKind.FocusRing, ring, FocusRingColor, FocusRingWidth * scale, canvas?.sortOrder ?? 0, null, null));
    }
}
