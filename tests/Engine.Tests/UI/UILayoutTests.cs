/*
 * Checks how UI elements are placed, scaled, hit and drawn, with expected rectangles worked out by
 * hand in screen pixels whose y axis points up. MakeCanvas, MakeElement and CornerButton build
 * small scenes, and the tests then call the UISystem directly or step a frame. Layout has to have
 * run, through Step or Layout, before a ScreenRect or a draw item is read, whereas pointer calls
 * bring the layout up to date themselves. The later tests cover text that grows with the player's
 * setting and the separate placement for wide windows.
 */
using System.Numerics;
using Engine.Settings;
using Engine.UI;

namespace Engine.Tests.UI;

public class UILayoutTests
{
    /// <summary>
    /// Receives a button's onClick binding. The binding finds OnPressed by its name, so the method
    /// counts calls only if that lookup works.
    /// </summary>
    private sealed class ClickTarget : Behaviour
    {
        public int Calls;
        public void OnPressed() => Calls++;
    }

    private static Canvas MakeCanvas(int sortOrder = 0)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.sortOrder = sortOrder;
        return canvas;
    }

    /// <summary>
    /// Sets all of the placement values at once. Position is the offset from the anchor to the
    /// pivot, and size is added to the span between the anchors. With equal anchors size is
    /// therefore the full size, while anchors from zero to one with zero position and size fill the
    /// parent.
    /// </summary>
    private static UIRect MakeElement(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = new SceneObject(name, parent).AddComponent<UIRect>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    // A 200 × 100 button 40 reference pixels in from the top-right corner of a 1080 × 1920 canvas matching 0.5.
    private static (UIButton Button, ClickTarget Target) CornerButton(Canvas canvas)
    {
        // In reference pixels the right edge is 1080 - 40 = 1040 and the top 1920 - 40 = 1880, so
        // the button spans 840 to 1040 by 1780 to 1880. Its centre (940, 1830) falls at (470, 915)
        // in a 540 × 960 window, the point used by several tests below.
        var rect = MakeElement(canvas.Transform, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-40, -40), new Vector2(200, 100));
        rect.SceneObject.AddComponent<UIImage>();
        var button = rect.SceneObject.AddComponent<UIButton>();
        var target = new SceneObject("Handler").AddComponent<ClickTarget>();
        // The target is on an object of its own, so the call must go through the binding and not
        // through the button's own components.
        button.onClick.Add(new UIBinding { target = target, method = nameof(ClickTarget.OnPressed) });
        return (button, target);
    }

    /// <summary>
    /// Sends press and release straight to the UI system with no frame between them, so any layout
    /// they need has to happen inside the calls.
    /// </summary>
    private static void Click(UISystem ui, Vector2 at)
    {
        ui.PointerDown(at);
        ui.PointerUp(at);
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. For 1000 × 600 that is 600 /
    /// 1920 = 0.3125, since 1000 / 1080 is far larger; for 400 × 1000 it is 400 / 1080 = 0.37037.
    /// </summary>
    [Theory]
    // A canvas that fits within the window scales by the tighter axis: the width in a narrow portrait window, the
    // height in every wider one, so a top and a bottom element of the 1080 x 1920 reference never meet.
    [InlineData(540, 960, 0.5f)]
    [InlineData(360, 640, 1f / 3f)]
    [InlineData(1920, 1080, 0.5625f)]
    [InlineData(1000, 600, 0.3125f)]
    [InlineData(400, 1000, 0.37037f)]
    public void A_canvas_that_fits_within_scales_by_the_tighter_axis_and_keeps_top_and_bottom_apart(int width, int height, float scale)
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(width, height);
        var canvas = MakeCanvas();
        canvas.fitWithin = true;
        // Each element is 960 high, half of the reference height, so the two just touch when the
        // height decides. At 1000 × 600 both are 300 pixels high and meet at y = 300. At 400 ×
        // 1000 they are about 356 high and leave a gap.
        var top = MakeElement(canvas.Transform, "Top", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(200, 960));
        var bottom = MakeElement(canvas.Transform, "Bottom", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(200, 960));
        engine.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The edges may coincide exactly, so a small tolerance absorbs floating-point rounding.
        Assert.True(bottom.ScreenRect.Max.Y <= top.ScreenRect.Min.Y + 1e-3f, $"{bottom.ScreenRect} meets {top.ScreenRect}");
    }

    /// <summary>
    /// At 1080 × 1080 the axis ratios are 1 and 0.5625, and matching halfway gives their geometric
    /// mean, 0.75. The 40 pixel margin becomes 30, so the right and top edges are at 1050, and a
    /// 150 × 75 button starts at (900, 975).
    /// </summary>
    [Theory]
    // width, height, expected scale, expected rect (x, y, w, h) in pixels
    [InlineData(540, 960, 0.5f, 420f, 890f, 100f, 50f)]
    [InlineData(1080, 1080, 0.75f, 900f, 975f, 150f, 75f)]
    public void Button_is_clicked_through_its_anchors_at_each_window_size(int width, int height, float scale, float x, float y, float w, float h)
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(width, height);
        var canvas = MakeCanvas();
        var (button, target) = CornerButton(canvas);
        // Counts the code event beside the bound target, since one click has to reach both.
        int events = 0;
        button.Clicked += () => events++;
        engine.Step();

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var rect = button.GetComponent<UIRect>()!.ScreenRect;
        Assert.Equal(x, rect.x, 3);
        Assert.Equal(y, rect.y, 3);
        Assert.Equal(w, rect.width, 3);
        Assert.Equal(h, rect.height, 3);

        var ui = engine.Runtime.GetSystem<UISystem>();
        // Clicks the centre of the expected rectangle.
        Click(ui, new Vector2(x + w / 2, y + h / 2));
        Assert.Equal(1, target.Calls);
        Assert.Equal(1, events);

        // Just outside the corner rectangle (left of it, and above it) nothing clicks.
        Click(ui, new Vector2(x - 1, y + h / 2));
        Click(ui, new Vector2(x + w / 2, y + h + 1));
        Assert.Equal(1, target.Calls);
    }

    [Fact]
    public void Resizing_the_window_moves_the_button_without_a_frame_in_between()
    {
        using var engine = new TestEngine();
        var canvas = MakeCanvas();
        var (_, target) = CornerButton(canvas);
        engine.Step();
        var ui = engine.Runtime.GetSystem<UISystem>();

        // No Step follows the resize, so the next click has to notice the new size and lay out
        // again before it tests for a hit.
        engine.Runtime.Display.SetSize(1080, 1080);
        Click(ui, new Vector2(470, 915)); // where it was at 540 × 960
        Assert.Equal(0, target.Calls);
        // At 1080 × 1080 the button spans 900 to 1050 by 975 to 1050, so this point is practically
        // its centre.
        Click(ui, new Vector2(975, 1012));
        Assert.Equal(1, target.Calls);
    }

    [Fact]
    public void Press_and_release_must_both_be_on_an_interactable_visible_button()
    {
        using var engine = new TestEngine();
        var canvas = MakeCanvas();
        var (button, target) = CornerButton(canvas);
        engine.Step();
        var ui = engine.Runtime.GetSystem<UISystem>();
        var on = new Vector2(470, 915);
        var off = new Vector2(100, 100);

        // PointerDown returns whether the UI took the press, and the button shows as pressed until
        // the release.
        Assert.True(ui.PointerDown(on));
        Assert.True(button.IsPressed);
        // Released away from the button: the pressed state ends, but no click follows.
        ui.PointerUp(off);
        Assert.False(button.IsPressed);
        // The opposite case: a press on empty screen is not taken, and releasing over the button
        // afterwards is no click either.
        Assert.False(ui.PointerDown(off));
        ui.PointerUp(on);
        Assert.Equal(0, target.Calls);

        button.interactable = false;
        Assert.True(ui.PointerDown(on)); // it still takes the pointer
        ui.PointerUp(on);
        Assert.Equal(0, target.Calls);

        button.interactable = true;
        // An inactive button is neither clicked nor counted as UI under the pointer, unlike one
        // that is merely not interactable.
        button.SceneObject.SetActive(false);
        Click(ui, on);
        Assert.Equal(0, target.Calls);
        Assert.False(ui.IsPointerOverUI(on));
    }

    [Fact]
    public void A_graphic_on_top_blocks_the_button_and_a_label_inside_the_button_clicks_it()
    {
        using var engine = new TestEngine();
        var canvas = MakeCanvas();
        var (button, target) = CornerButton(canvas);
        // The label fills the button and is its child, so it lies on top of it and is what the
        // pointer hits first.
        var label = MakeElement(button.Transform, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Makes the text take hits. The click must then find its way from the label up to the
        // button that contains it.
        label.SceneObject.AddComponent<UIText>().raycastTarget = true;
        var ui = engine.Runtime.GetSystem<UISystem>();
        var on = new Vector2(470, 915);

        // No frame or Layout call has run yet; the click itself has to lay out the new canvas.
        Click(ui, on);
        Assert.Equal(1, target.Calls);

        var overlay = new SceneObject("Overlay").AddComponent<Canvas>();
        // Higher than the button's canvas, which has sort order 0, so the overlay's full-screen
        // image comes first for the pointer.
        overlay.sortOrder = 5;
        var blocker = MakeElement(overlay.Transform, "Blocker", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        blocker.SceneObject.AddComponent<UIImage>();
        Click(ui, on);
        Assert.Equal(1, target.Calls);

        // The image is still drawn on top, but no longer takes hits, so the pointer reaches the
        // button underneath and the count goes to 2.
        blocker.GetComponent<UIImage>()!.raycastTarget = false;
        Click(ui, on);
        Assert.Equal(2, target.Calls);
    }

    [Fact]
    public void Canvases_draw_by_sort_order_and_children_after_parents()
    {
        using var engine = new TestEngine();
        // The upper canvas is made first, so an order that merely followed creation would put its
        // image at the front of the list and fail.
        var top = MakeCanvas(sortOrder: 2);
        var bottom = MakeCanvas(sortOrder: -1);
        var topImage = top.SceneObject.AddComponent<UIImage>();
        var parent = MakeElement(bottom.Transform, "Parent", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var parentImage = parent.SceneObject.AddComponent<UIImage>();
        var child = MakeElement(parent.Transform, "Child", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(10, 10));
        var childText = child.SceneObject.AddComponent<UIText>();
        engine.Step();

        var items = engine.Runtime.GetSystem<UISystem>().DrawItems.ToArray();
        // Draw items run from back to front: the parent image and its child's text on the canvas
        // with order -1, then the image on the canvas with order 2.
        Assert.Equal(3, items.Length);
        Assert.Same(parentImage, items[0].Image);
        Assert.Same(childText, items[1].Text);
        Assert.Equal(UIDrawKind.Text, items[1].Kind);
        Assert.Same(topImage, items[2].Image);
        Assert.Equal(2, items[2].SortOrder);
    }

    [Fact]
    public void Local_scale_scales_an_element_and_its_children_about_the_pivot()
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(1080, 1920); // scale factor 1
        var canvas = MakeCanvas();
        // Pivot at the element's lower-left corner, placed at the canvas centre.
        var bar = MakeElement(canvas.Transform, "Bar", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(200, 40));
        // Stretched over the bar, so it must end up with exactly the bar's scaled rectangle.
        var fill = MakeElement(bar.Transform, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Its offset (10, 10) is scaled by (2, 0.5) to (20, 5) and added to the bar's corner at
        // (540, 960), giving (560, 965). Its size of 20 × 20 becomes 40 × 10.
        var mark = MakeElement(bar.Transform, "Mark", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20));
        // The pivot is the lower-left corner, so that corner stays at (540, 960) while 200 × 40
        // grows to 400 wide and shrinks to 20 high.
        bar.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        var ui = engine.Runtime.GetSystem<UISystem>();
        ui.Layout();

        Assert.Equal(new RectF(540, 960, 400, 20), bar.ScreenRect);
        Assert.Equal(bar.ScreenRect, fill.ScreenRect);
        // Offsets and sizes inside the scaled bar scale with it.
        Assert.Equal(new RectF(560, 965, 40, 10), mark.ScreenRect);
    }

    [Fact]
    public void Stretched_anchors_follow_the_safe_area_when_set_from_it()
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(1080, 2340);
        // Leaves out 100 pixels at the bottom and 80 at the top of the 2340 pixel height.
        engine.Runtime.Display.SimulateSafeArea(new RectF(0, 100, 1080, 2160));
        var canvas = MakeCanvas();
        var safe = Platform.Display.SafeArea;
        var pixels = canvas.PixelRect;
        // Anchors are fractions of the canvas, here 100 / 2340 and 2260 / 2340 vertically.
        // Multiplied by the canvas size they give back the same pixels, whatever the canvas scale
        // is.
        var panel = MakeElement(canvas.Transform, "Safe",
            new Vector2(safe.x / pixels.width, safe.y / pixels.height),
            new Vector2(safe.xMax / pixels.width, safe.yMax / pixels.height), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        engine.Runtime.GetSystem<UISystem>().Layout();

        var r = panel.ScreenRect;
        Assert.Equal(0f, r.x, 3);
        Assert.Equal(100f, r.y, 3);
        Assert.Equal(1080f, r.width, 3);
        Assert.Equal(2160f, r.height, 3);
    }

    [Fact]
    public void A_binding_to_a_missing_method_is_reported_once_and_the_other_bindings_still_run()
    {
        using var engine = new TestEngine();
        var canvas = MakeCanvas();
        var (button, target) = CornerButton(canvas);
        // The broken binding goes first, so the working one behind it runs only if the failure
        // does not stop the list.
        button.onClick.Insert(0, new UIBinding { target = target, method = "NoSuchMethod" });
        var ui = engine.Runtime.GetSystem<UISystem>();

        // Two clicks give two calls of the working binding but a single logged error, so the
        // report is not repeated for each click.
        Click(ui, new Vector2(470, 915));
        Click(ui, new Vector2(470, 915));

        Assert.Equal(2, target.Calls);
        var errors = engine.Log.Messages(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains("NoSuchMethod", errors[0]);
    }

    [Fact]
    public void Layout_allocates_nothing_once_warm()
    {
        using var engine = new TestEngine();
        var canvas = MakeCanvas();
        // Mixes images, opacity, nested elements and text, so the layout of each kind is part of
        // the measurement. The anchors run diagonally from 0 to 0.9.
        for (int i = 0; i < 10; i++)
        {
            var e = MakeElement(canvas.Transform, "E", new Vector2(i / 10f), new Vector2(i / 10f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50));
            e.SceneObject.AddComponent<UIImage>();
            e.SceneObject.AddComponent<UIOpacity>().alpha = 0.5f;
            MakeElement(e.Transform, "T", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<UIText>();
        }
        var ui = engine.Runtime.GetSystem<UISystem>();
        // Lets caches and lists reach their full size before allocations are counted.
        ui.Layout();
        ui.Layout();

        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            // Repeats the layout so that even a small allocation in one pass adds up to a visible
            // total.
            for (int i = 0; i < 100; i++) ui.Layout();
        }));
    }

    /// <summary>
    /// The wanted height is 40 times the player's percentage, so 150 % asks for 60. In the fourth
    /// row a box 52 high holds only 43.3. In the fifth the text has no room even at its authored
    /// size, so it stays at 40 and is not shrunk.
    /// </summary>
    [Theory]
    // rectangle (reference pixels), text, the player's text size, the glyph height drawn (reference font size 40)
    [InlineData(800f, 200f, "SETTINGS", TextSize.Percent150, 60f)] // room to spare: the whole 150 %
    [InlineData(800f, 200f, "SETTINGS", TextSize.Percent125, 50f)]
    [InlineData(800f, 200f, "SETTINGS", TextSize.Percent100, 40f)]
    [InlineData(400f, 52f, "SETTINGS", TextSize.Percent150, 43.3f)] // only as tall as its box lets it
    [InlineData(200f, 48f, "A LONG BUTTON LABEL", TextSize.Percent150, 40f)] // already overflowing: kept as it was
    public void The_players_text_size_grows_each_label_as_far_as_its_room_allows(float width, float height, string label, TextSize size, float drawn)
    {
        using var engine = new TestEngine();
        // Gives a canvas scale of 1, so reference pixels and screen pixels are the same and the
        // table's heights can be compared directly.
        engine.Runtime.Display.SetSize(1080, 1920);
        engine.Runtime.Settings.TextSize.Value = size;
        var canvas = MakeCanvas();
        var rect = MakeElement(canvas.Transform, "Label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(width, height));
        var text = rect.SceneObject.AddComponent<UIText>();
        text.text = label;
        text.fontSize = 40f;
        var ui = engine.Runtime.GetSystem<UISystem>();
        ui.Layout();
        // Compared to the nearest whole pixel, as the table's 43.3 is itself a rounded figure.
        Assert.Equal(drawn, text.PixelSize, 0);
        var item = ui.DrawItems.ToArray().Single(i => i.Text == text);
        // The draw item carries the growth as a scale on the authored font size: 40 drawn at 60
        // means a scale of 1.5.
        Assert.Equal(text.PixelSize, text.fontSize * item.Scale, 3);

        // A change of text or of room is measured again.
        text.text = "OK";
        // The new box leaves a short word ample room, so every row, including the two that were
        // held back, now reaches the full size for its setting.
        rect.sizeDelta = new Vector2(800f, 200f);
        ui.Layout();
        Assert.Equal(40f * size.Scale(), text.PixelSize, 0);
    }

    [Fact]
    public void Labels_in_a_text_group_share_one_size_the_largest_all_of_them_fit_and_follow_a_change_in_one_layout()
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(1080, 1920);
        engine.Runtime.Settings.TextSize.Value = TextSize.Percent150;
        var canvas = MakeCanvas();
        var column = MakeElement(canvas.Transform, "Column", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Two groups sit on the same column. Each takes only the labels whose object has the given
        // name, so names and values are sized apart.
        column.SceneObject.AddComponent<UITextGroup>().only = "Label";
        column.SceneObject.AddComponent<UITextGroup>().only = "Value";
        // Makes a label in a 400 × 80 box at font size 40. The height leaves room for the full 150
        // %, so only long words hold a label back.
        UIText Label(Transform parent, string name, float y, string words)
        {
            var rect = MakeElement(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, y), new Vector2(400f, 80f));
            var text = rect.SceneObject.AddComponent<UIText>();
            text.text = words;
            text.fontSize = 40f;
            return text;
        }
        var shortOne = Label(column.Transform, "Label", 200f, "MUTE");
        var longOne = Label(column.Transform, "Label", 100f, "INVERT VERTICAL AIM");
        var value = Label(column.Transform, "Value", 0f, "ON"); // a column of its own: the names' size does not hold it back
        // Has the name the first group looks for but hangs from the canvas, outside the column, so
        // it is not in the group and grows to 60 alone.
        var outside = Label(canvas.Transform, "Label", -200f, "MUTE");
        var ui = engine.Runtime.GetSystem<UISystem>();
        ui.Layout();

        Assert.Equal(60f, outside.PixelSize, 1);
        Assert.Equal(60f, value.PixelSize, 1);
        Assert.InRange(longOne.PixelSize, 40f, 59f); // the long one only grows as far as its room allows
        Assert.Equal(longOne.PixelSize, shortOne.PixelSize, 3); // and the short one beside it no further
        // The shared size has to reach the drawing too, not just the PixelSize that the label
        // reports.
        Assert.Equal(shortOne.PixelSize, shortOne.fontSize * ui.DrawItems.ToArray().Single(i => i.Text == shortOne).Scale, 3);

        // With the long words gone nothing limits the group, and both labels must reach 60 in the
        // same single layout, including the one that was not itself changed.
        longOne.text = "AIM";
        ui.Layout();
        Assert.Equal(60f, shortOne.PixelSize, 1);
        Assert.Equal(60f, longOne.PixelSize, 1);

        // A change of the player's setting is picked up by the next layout as well: back to 40 ×
        // 1.
        engine.Runtime.Settings.TextSize.Value = TextSize.Percent100;
        ui.Layout();
        Assert.Equal(40f, shortOne.PixelSize, 1);
    }

    [Theory]
    // window, wide, the element's screen rectangle (x, y, width, height)
    [InlineData(1080, 1920, false, 440f, 910f, 200f, 100f)]      // tall: its own place, 1080 × 1920 reference
    [InlineData(1500, 1000, true, 100f, 450f, 500f, 100f)]       // 1.5 wide: the wide place, 1500 × 1000 reference
    [InlineData(1000, 1000, false, 447.9f, 474f, 104.2f, 52.1f)]  // square: tall, scaled for its height
    public void A_wide_window_lays_out_at_the_wide_reference_and_moves_elements_with_a_wide_placement(int width, int height, bool wide, float x, float y, float w, float h)
    {
        using var engine = new TestEngine();
        engine.Runtime.Display.SetSize(width, height);
        var canvas = MakeCanvas();
        // Scales by height alone. The square window gets 1000 / 1920 = 0.5208, which makes the 200
        // × 100 card 104.2 × 52.1 and, centred, puts its corner at (447.9, 474).
        canvas.matchWidthOrHeight = 1f;
        // The limit itself counts as wide: 1500 / 1000 is exactly 1.5 and has to choose the wide
        // layout.
        canvas.wideAspect = 1.5f;
        canvas.wideReferenceResolution = new Vector2(1500, 1000);
        var rect = MakeElement(canvas.Transform, "Card", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200, 100));
        // Replaces the whole placement in a wide window. The pivot is at the left middle, 100 in
        // from the left edge, and the 250 × 100 size is doubled in width by the scale. That gives
        // 500 × 100 from x = 100 and y = 500 - 50 = 450.
        rect.wide = new UIPlacement { anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), anchoredPosition = new Vector2(100, 0), sizeDelta = new Vector2(250, 100), scale = new Vector2(2, 1) };
        engine.Runtime.GetSystem<UISystem>().Layout();

        Assert.Equal(wide, canvas.IsWide);
        var r = rect.ScreenRect;
        // The expected values are rounded to a tenth of a pixel, so each may differ by up to 0.2.
        Assert.Equal(new[] { x, y, w, h }, new[] { r.x, r.y, r.width, r.height }, (a, b) => MathF.Abs(a - b) < 0.2f);
    }
}
