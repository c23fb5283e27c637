/*
 * Checks three timed pieces of the HUD by stepping the engine: a bar that slides to a new
 * fraction, a hint that fades and then hides, and a list of objects revealed one by one. The
 * expected values follow from the frame time and the durations given to the components.
 */
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

public class HudTests
{
    /// <summary>
    /// The end value is to / max held within 0..1: 17 / 20 = 0.85, while -1 / 20 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(20f, 17f, 20f, 0.5f, 0.85f)]
    [InlineData(2f, -1f, 20f, 0.5f, 0f)]    // below zero: the image keeps its fill within 0..1
    [InlineData(20f, 11f, 20f, 0f, 0.55f)]  // no duration: the fill jumps to its end on the first step
    public void Bar_animates_to_the_new_fraction(float from, float to, float max, float duration, float end)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var o = new SceneObject("Bar");
        var image = o.AddComponent<UIImage>();
        var hp = o.AddComponent<HitPointsUI>().Set("_bar", image);
        hp.SetFill(1f);
        hp.AnimateChange(from, to, max, duration);
        if (duration > 0f)
        {
            engine.Step(15); // half way
            // Half way, the fill may lie anywhere between its end and its starting fraction; the
            // exact curve is left open.
            Assert.InRange(image.FillAmount, Math.Max(0f, end) - 0.01f, from / max);
        }
        engine.Step(40);
        Assert.Equal(end, image.FillAmount, 4);
    }

    [Fact]
    public void Fade_runs_from_opaque_to_clear_then_hides_and_zero_duration_hides_without_touching_opacity()
    {
        using var engine = new TestEngine { FrameTime = 1f / 32f };
        engine.Step();
        var hint = new SceneObject("Hint");
        var opacity = hint.AddComponent<UIOpacity>();
        var fade = hint.AddComponent<UIFade>();
        fade.FadeAway(0.125f); // four frames of 1/32 s
        // The call itself takes the first quarter off; three more steps reach zero, and the object
        // is hidden one step after that.
        Assert.Equal(0.75f, opacity.alpha, 4);
        engine.Step(3);
        Assert.Equal(0f, opacity.alpha, 4);
        Assert.True(hint.ActiveSelf);
        engine.Step(1);
        Assert.False(hint.ActiveSelf);

        var other = new SceneObject("Other");
        var otherOpacity = other.AddComponent<UIOpacity>();
        otherOpacity.alpha = 0.7f;
        other.AddComponent<UIFade>().FadeAway(0f);
        Assert.False(other.ActiveSelf);
        Assert.Equal(0.7f, otherOpacity.alpha);
    }

    [Fact]
    public void Sequence_hides_its_objects_then_reveals_them_in_order_with_a_pause_after_the_last()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var holder = SceneObject.CreateDetached("Sequence");
        var items = Enumerable.Range(0, 3).Select(i => new SceneObject("Item" + i)).ToList();
        var seq = holder.AddComponent<DelayedActivationSequence>().Set("_objects", items);
        // Equal limits fix the delay at 0.5 s, so the reveals fall at known times.
        seq.seqMinDelay = seq.seqMaxDelay = 0.5f;
        var live = SceneObject.Instantiate(holder).GetComponent<DelayedActivationSequence>()!;
        Assert.All(items, o => Assert.False(o.ActiveSelf));
        engine.StepSeconds(0.2f);
        Assert.Equal(new[] { true, false, false }, items.Select(o => o.ActiveSelf));
        engine.StepSeconds(0.5f);
        Assert.Equal(new[] { true, true, false }, items.Select(o => o.ActiveSelf));
        engine.StepSeconds(0.5f);
        Assert.All(items, o => Assert.True(o.ActiveSelf));
        // At 1.2 s the third item is out, but the pause after it runs on to about 1.5 s, so the
        // component must still exist.
        Assert.True(live.Exists);
    }
}
