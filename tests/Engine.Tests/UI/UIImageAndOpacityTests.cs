/*
 * Checks how fill amounts are limited, how opacity passes from parents to children, and which
 * graphics count for drawing and pointer hits. The tests build a small tree under a canvas and
 * read the results from the engine's UISystem. EffectiveAlpha and DrawItems are results of a
 * layout pass, so a change shows up only after a Layout call, a stepped frame or a pointer query.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIImageAndOpacityTests
{
    /// <summary>
    /// Values outside the range go to the nearer end, infinities included. NaN has no nearer end
    /// and reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        using var engine = new TestEngine();
        var image = new SceneObject("Bar").AddComponent<UIImage>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Fact]
    public void Opacity_multiplies_down_the_hierarchy_into_the_drawn_colour()
    {
        using var engine = new TestEngine();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var group = new SceneObject("Group", canvas.Transform);
        group.AddComponent<UIOpacity>().alpha = 0.5f;
        var groupImage = group.AddComponent<UIImage>();
        var inner = new SceneObject("Inner", group.Transform);
        inner.AddComponent<UIOpacity>().alpha = 0.5f;
        var label = new SceneObject("Label", inner.Transform).AddComponent<UIText>();
        label.color = new Color4(1, 1, 1, 0.8f);
        // This opacity of 0 is switched off. If it still counted, the image on the same object
        // would read 0 instead of the group's 0.5.
        var disabled = new SceneObject("Disabled", group.Transform);
        var off = disabled.AddComponent<UIOpacity>();
        off.alpha = 0f;
        off.Enabled = false;
        var disabledChild = disabled.AddComponent<UIImage>();
        var sibling = new SceneObject("Sibling", canvas.Transform).AddComponent<UIImage>();
        var ui = engine.Runtime.GetSystem<UISystem>();
        ui.Layout();

        Assert.Equal(0.5f, groupImage.EffectiveAlpha, 5);
        Assert.Equal(0.25f, label.EffectiveAlpha, 5);
        Assert.Equal(0.5f, disabledChild.EffectiveAlpha, 5);
        Assert.Equal(1f, sibling.EffectiveAlpha, 5);
        var drawn = ui.DrawItems.ToArray().Single(i => i.Text == label);
        // The text's own alpha times the inherited one: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, drawn.Color.a, 5);

        // Out-of-range authored opacity reads within 0..1, and a change shows in the next frame's layout.
        group.GetComponent<UIOpacity>()!.alpha = 3f;
        engine.Step();
        // The 3 counts as 1, so the label gets 1 × 0.5, up from 0.25.
        Assert.Equal(0.5f, label.EffectiveAlpha, 5);
    }

    [Fact]
    public void Inactive_and_disabled_graphics_are_neither_drawn_nor_hit()
    {
        using var engine = new TestEngine();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var full = new SceneObject("Full", canvas.Transform);
        var rect = full.AddComponent<UIRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var image = full.AddComponent<UIImage>();
        var ui = engine.Runtime.GetSystem<UISystem>();
        var centre = new Vector2(270, 480);
        // No frame or Layout has run yet, so the query itself must bring the layout up to date.
        Assert.True(ui.IsPointerOverUI(centre));

        image.Enabled = false;
        Assert.False(ui.IsPointerOverUI(centre));
        Assert.Equal(0, ui.DrawItems.Length);

        image.Enabled = true;
        // The image stays enabled here; the inactive canvas object above it is what removes it.
        canvas.SceneObject.SetActive(false);
        Assert.False(ui.IsPointerOverUI(centre));
        Assert.Equal(0, ui.DrawItems.Length);
    }
}
