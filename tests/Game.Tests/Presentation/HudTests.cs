/*
 * Tests the pieces of the heads-up display: the hit-point bar, the fade and the timed reveal. Most
 * build bare components on an empty engine and step it by known amounts, so each expected value
 * can be worked out by hand. The convoy bar is instead checked in the full scene, through a real
 * enemies' turn.
 */
using Engine.UI;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

public class HudTests
{
    /// <summary>
    /// The last column is the expected fill, to / max held at zero or above: 17 / 20 = 0.85, −1 /
    /// 20 becomes 0, 11 / 20 = 0.55.
    /// </summary>
    [Theory]
    [InlineData(20f, 17f, 20f, 0.5f, 0.85f)]
    [InlineData(2f, -1f, 20f, 0.5f, 0f)]    // below zero: the image keeps its fill within 0..1
    [InlineData(20f, 11f, 20f, 0f, 0.55f)]  // no duration: the fill jumps to its end on the first step
    public void Bar_animates_to_the_new_fraction_and_its_number_counts_with_it(float from, float to, float max, float duration, float end)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var o = new SceneObject("Bar");
        var image = o.AddComponent<UIImage>();
        var number = new SceneObject("Number").AddComponent<UIText>();
        var hp = o.AddComponent<HitPointsUI>().Set("_bar", image).Set("_number", number);
        hp.SetMax((int)max);
        hp.SetFill(1f);
        Assert.Equal($"{max}/{max}", number.Text);
        hp.AnimateChange(from, to, max, duration);
        // Skipped without a duration, as there is no halfway point to look at.
        if (duration > 0f)
        {
            engine.Step(15); // half way
            Assert.InRange(image.FillAmount, Math.Max(0f, end) - 0.01f, from / max);
        }
        engine.Step(40);
        Assert.Equal(end, image.FillAmount, 4);
        // The number stops at zero like the fill, so a change to −1 reads 0/20.
        Assert.Equal($"{Math.Max(0f, to)}/{max}", number.Text);
    }

    [Fact]
    public void The_convoy_bar_shows_its_hit_points_as_a_number_in_an_outlined_label_through_the_enemies_turn()
    {
        using var a = new AimedScene();
        var m = a.Manager;
        var bar = m._ui.inGameCanvas.Transform.Find("HitPoints")!;
        var number = bar.Find("Number")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal($"{m._convoyHitPoints}/{m._convoyHitPoints}", number.Text);
        a.HoldAim(-28f, 42f); // into the desert: the enemies answer
        a.Fire();
        Assert.True(a.Player.RunUntil(() => m.CurrentState == GameManager.GameState.PlayerStart, 30f));
        // Makes sure there was a loss; otherwise the number could match simply by never changing.
        Assert.True(m._convoyCurrentHitPoints < m._convoyHitPoints);
        Assert.Equal($"{m._convoyCurrentHitPoints}/{m._convoyHitPoints}", number.Text);
        // Both labels stay readable over the empty, dark part of the bar.
        foreach (var label in new[] { number, bar.Find("Label")!.SceneObject.GetComponent<UIText>()! })
            Assert.True(label.outlineColor.a > 0.5f && Luminance(label.outlineColor) < 0.2f && Luminance(label.color) > 0.8f, $"'{label.Text}' has no dark outline around light text");
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1 and black 0. Pure green gives 0.7152, too dark for
    /// the text and too light for the outline.
    /// </summary>
    private static float Luminance(Color4 c) => 0.2126f * c.r + 0.7152f * c.g + 0.0722f * c.b;

    [Fact]
    public void Fade_runs_from_opaque_to_clear_then_hides_and_zero_duration_hides_without_touching_opacity()
    {
        using var engine = new TestEngine { FrameTime = 1f / 32f };
        engine.Step();
        var hint = new SceneObject("Hint");
        var opacity = hint.AddComponent<UIOpacity>();
        var fade = hint.AddComponent<UIFade>();
        fade.FadeAway(0.125f); // four frames of 1/32 s
        // The call itself takes the first step: (1/32) / 0.125 is a quarter, leaving 0.75. Three
        // more steps reach 0, and the object is hidden only on the step after that.
        Assert.Equal(0.75f, opacity.alpha, 4);
        engine.Step(3);
        Assert.Equal(0f, opacity.alpha, 4);
        Assert.True(hint.ActiveSelf);
        engine.Step(1);
        Assert.False(hint.ActiveSelf);

        var other = new SceneObject("Other");
        var otherOpacity = other.AddComponent<UIOpacity>();
        // A value that is neither 0 nor 1 shows that the opacity was neither faded nor reset.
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
        // Equal bounds fix the delay at 0.5 s.
        seq.seqMinDelay = seq.seqMaxDelay = 0.5f;
        var live = SceneObject.Instantiate(holder).GetComponent<DelayedActivationSequence>()!;
        Assert.All(items, o => Assert.False(o.ActiveSelf));
        // Reveals fall at 0, 0.5 and 1.0 s, and the checks at 0.2, 0.7 and 1.2 s, well clear of
        // each change.
        engine.StepSeconds(0.2f);
        Assert.Equal(new[] { true, false, false }, items.Select(o => o.ActiveSelf));
        engine.StepSeconds(0.5f);
        Assert.Equal(new[] { true, true, false }, items.Select(o => o.ActiveSelf));
        engine.StepSeconds(0.5f);
        Assert.All(items, o => Assert.True(o.ActiveSelf));
        Assert.True(live.Exists);
    }
}
