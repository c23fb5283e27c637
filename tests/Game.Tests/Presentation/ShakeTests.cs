/*
 * Runs a Shake on a bare object and compares its local position with the place it had when the
 * component was added. Make builds the object and fills in the fields; the tests then play, step
 * the engine, and read the position back.
 */
using Engine.Animation;
using Quarvel.GameName;

namespace Game.Tests.Presentation;

public class ShakeTests
{
    private static Shake Make(float duration, AnimationCurve envelope)
    {
        var o = new SceneObject("Bar");
        // Placed before the component is added, because that is the resting place the tests expect
        // it to return to.
        o.Transform.LocalPosition = new Vector3(1, 2, 3);
        var shake = o.AddComponent<Shake>();
        shake.Set("_duration", duration).Set("_envelope", envelope).Set("_amplitude", 0.5f);
        return shake;
    }

    [Theory]
    // the player's shake strength, and so the largest offset of a 0.5 amplitude
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void Shake_moves_within_the_amplitude_scaled_by_the_players_strength_and_returns_to_the_resting_place(float strength)
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        engine.Runtime.Settings.ShakeStrength.Value = strength;
        var shake = Make(0.5f, AnimationCurve.Constant(1f));
        shake.Play();
        var rest = new Vector3(1, 2, 3);
        float largest = 0f;
        for (int i = 0; i < 20; i++)
        {
            engine.Step();
            largest = MathF.Max(largest, (shake.Transform.LocalPosition - rest).Length());
        }
        // At strength 0.3 the largest offset must lie between 0.0375 and 0.1501. The lower bound
        // proves that it moved at all; at strength 0 both bounds are practically 0.
        Assert.InRange(largest, 0.25f * 0.5f * strength, 0.5f * strength + 1e-4f);
        engine.Step(20);
        Assert.Equal(rest, shake.Transform.LocalPosition);
    }

    [Fact]
    public void Zero_duration_rests_at_once_and_stop_returns_to_the_place_at_creation()
    {
        using var engine = new TestEngine(options: GameEngineOptions.Default);
        var shake = Make(0f, AnimationCurve.Constant(1f));
        shake.Transform.LocalPosition = new Vector3(9, 9, 9); // moved by someone else after creation
        shake.Play();
        Assert.Equal(new Vector3(1, 2, 3), shake.Transform.LocalPosition);

        var longer = Make(5f, AnimationCurve.Constant(1f));
        longer.Play();
        engine.Step(3);
        longer.Stop();
        Assert.Equal(new Vector3(1, 2, 3), longer.Transform.LocalPosition);
        // A stopped shake must also stay at rest, though most of its five seconds are left.
        engine.Step(3);
        Assert.Equal(new Vector3(1, 2, 3), longer.Transform.LocalPosition);
    }
}
