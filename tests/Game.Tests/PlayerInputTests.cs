/*
 * Feeds pointer events to a PlayerInput and checks, after each engine step, the movement since the
 * last frame (Delta) and the offset from the anchor where the touch began (Control). Both are
 * divided by a control radius of 300. Pointer calls take effect only at the next step, so each one
 * is followed by a step before anything is read.
 */
using Quarvel.GameName;

namespace Game.Tests;

public class PlayerInputTests
{
    /// <summary>
    /// Steps once so the component has run a frame without a touch. The caller takes over the
    /// engine and must dispose it.
    /// </summary>
    private static (TestEngine engine, PlayerInput input) Create()
    {
        var engine = new TestEngine(options: GameEngineOptions.Default);
        var input = new SceneObject("Input").AddComponent<PlayerInput>();
        engine.Step();
        return (engine, input);
    }

    [Fact]
    public void The_first_frame_of_a_touch_reports_no_movement_and_sets_the_anchor()
    {
        var (engine, input) = Create();
        using var _ = engine;
        engine.PointerDown(new Vector2(100, 200));
        engine.Step();
        Assert.True(input.IsTouching());
        Assert.Equal(Vector2.Zero, input.Delta());
        Assert.Equal(Vector2.Zero, input.Control());
        Assert.Equal(new Vector2(100, 200), input._touchStart);
        Assert.Equal(new Vector2(100, 200), input._touchCurrent);
    }

    [Fact]
    public void A_drag_reports_its_movement_and_offset_in_control_radii_and_release_reports_none()
    {
        var (engine, input) = Create();
        using var _ = engine;
        engine.PointerDown(new Vector2(100, 200));
        engine.Step();
        engine.PointerMove(new Vector2(160, 170));
        engine.Step();
        // The move of (60, -30) gives (0.2, -0.1). Delta and Control agree only because the
        // previous position was still the anchor.
        Assert.Equal(new Vector2(60f / 300f, -30f / 300f), input.Delta());
        Assert.Equal(new Vector2(60f / 300f, -30f / 300f), input.Control());

        engine.PointerUp();
        engine.Step();
        Assert.False(input.IsTouching());
        Assert.Equal(Vector2.Zero, input.Delta());
        Assert.Equal(Vector2.Zero, input.Control());
        // Release zeroes the reported values but leaves both stored positions as they were.
        Assert.Equal(new Vector2(100, 200), input._touchStart);
        Assert.Equal(new Vector2(160, 170), input._touchCurrent);
    }

    [Fact]
    public void The_anchor_follows_only_a_drag_beyond_the_control_radius()
    {
        var (engine, input) = Create();
        using var _ = engine;
        engine.PointerDown(new Vector2(0, 0));
        engine.Step();
        // Exactly 300 is still within the radius, so the anchor stays and Control has length 1.
        engine.PointerMove(new Vector2(300, 0));
        engine.Step();
        Assert.Equal(Vector2.Zero, input._touchStart);
        Assert.Equal(new Vector2(1, 0), input.Control());

        // One unit past the radius pulls the anchor by that excess, from (0, 0) to (1, 0).
        engine.PointerMove(new Vector2(301, 0));
        engine.Step();
        Assert.Equal(new Vector2(1, 0), input._touchStart);
        // The offset is measured from the anchor as it was before this frame, so it exceeds one radius.
        Assert.Equal(301f / 300f, input.Control().X, 5);
    }

    [Fact]
    public void A_new_touch_replaces_the_old_anchor()
    {
        var (engine, input) = Create();
        using var _ = engine;
        engine.PointerDown(new Vector2(10, 10));
        engine.Step(2);
        engine.PointerUp();
        engine.Step();
        engine.PointerDown(new Vector2(500, 40));
        engine.Step();
        Assert.Equal(new Vector2(500, 40), input._touchStart);
        // Measured from the old touch, the jump would be (490, 30) / 300; a new touch must start
        // from zero.
        Assert.Equal(Vector2.Zero, input.Delta());
    }
}
