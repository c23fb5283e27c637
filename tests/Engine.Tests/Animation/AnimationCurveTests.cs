/*
 * Checks AnimationCurve evaluation against values worked out by hand: Hermite segments, the hold
 * beyond either end, straight, constant and stepped curves, and key insertion. The last test
 * covers clip validation, which is where keys out of order are caught.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationCurveTests
{
    // Two keys 2 s apart: (0, 0) leaving with slope 1, (2, 4) arriving with slope inTangent.
    // Hermite basis at s = t / 2: h00 = 2s³-3s²+1, h10 = s³-2s²+s, h01 = -2s³+3s², h11 = s³-s²;
    // value = h10·2·1 + h01·4 + h11·2·inTangent.
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0.5f, 0.90625f)]    // s=.25: .140625·2 + .15625·4
    [InlineData(0f, 1.0f, 2.25f)]       // s=.5: .125·2 + .5·4
    [InlineData(-2f, 1.0f, 2.75f)]      // s=.5: .125·2 + .5·4 + (-.125)·2·(-2)
    [InlineData(0f, 1.5f, 3.46875f)]    // s=.75: .046875·2 + .84375·4
    [InlineData(0f, 2.0f, 4f)]
    public void Values_match_hand_computed_hermite_segments(float inTangent, float time, float expected)
    {
        // A Keyframe takes time, value, incoming and outgoing tangent. Only the tangents facing
        // the segment count: the first key's outgoing and the second key's incoming one.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 4f, inTangent, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void The_segment_holding_the_time_is_used_with_many_keys()
    {
        // Keys given without tangents are flat. The segments have unequal lengths: time 2 is the
        // middle of 1 to 3, where the mean of 1 and -1 is 0.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(3f, -1f), new Keyframe(4f, 5f));
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 5);   // flat tangents: the midpoint is the mean
        Assert.Equal(0f, curve.Evaluate(2f), 5);
        Assert.Equal(-1f, curve.Evaluate(3f), 5);
        Assert.Equal(2f, curve.Evaluate(3.5f), 5);
    }

    [Theory]
    [InlineData(-10f, 3f)]
    [InlineData(0.99f, 3f)]
    [InlineData(2.0001f, -1f)]
    [InlineData(1000f, -1f)]
    public void Beyond_either_end_the_curve_holds_the_end_key(float time, float expected)
    {
        // The steep tangents would expose extrapolation: carried on with slope 5, the curve would
        // read 3 - 55 = -52 at time -10.
        var curve = new AnimationCurve(new Keyframe(1f, 3f, 5f, 5f), new Keyframe(2f, -1f, 5f, 5f));
        Assert.Equal(expected, curve.Evaluate(time));
    }

    [Fact]
    public void Linear_curves_are_straight_and_degenerate_curves_are_constant()
    {
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        Assert.Equal(3f, line.Evaluate(1.5f), 5);
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(5f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(-3f));
        Assert.Equal(7f, AnimationCurve.Constant(7f).Evaluate(3f));
    }

    [Fact]
    public void An_infinite_tangent_steps()
    {
        // An infinite tangent cannot go through the Hermite formula, so the segment keeps its left
        // value until the next key's time is reached exactly.
        var curve = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(2f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddKey_keeps_time_order_and_replaces_a_key_at_the_same_time()
    {
        // Keys arrive as 2, 0, 1, 1. The fourth replaces the third, leaving three keys and the
        // value 1 in place of 5.
        var curve = new AnimationCurve();
        curve.AddKey(new Keyframe(2f, 2f));
        curve.AddKey(new Keyframe(0f, 0f));
        curve.AddKey(new Keyframe(1f, 5f));
        curve.AddKey(new Keyframe(1f, 1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, curve.keys.Select(k => k.time));
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void A_clip_with_keys_out_of_order_is_rejected_with_the_track_named()
    {
        // The constructor accepts keys in any order, unlike AddKey, which sorts them in. Validate
        // finds the fault and names the track's index and axis.
        var clip = new AnimationClip
        {
            tracks = { new TransformTrack { path = "Body", x = new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0.5f, 1f)) } },
        };
        var e = Assert.Throws<InvalidDataException>(clip.Validate);
        Assert.Contains("track 0 x", e.Message);
        Assert.Contains("ascending", e.Message);
    }
}
