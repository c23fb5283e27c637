/*
 * Posts input events to a test engine, steps it, and compares what behaviours saw in their hooks
 * with the expected held, pressed and released values. The nested Reader appends one entry per
 * hook call, and the tests read its lists from the end, so that the last entry belongs to the last
 * frame stepped. Posting changes nothing by itself; the state moves on at the next step.
 */
using System.Numerics;

namespace Engine.Tests.Input;

/// <summary>Input events posted between frames become the next frame's state and edges, in the order posted.</summary>
public sealed class InputEventTests : IDisposable
{
    private readonly TestEngine _engine = new() { FrameTime = 0.02f };
    private readonly Reader _reader;

    /// <summary>What the every-frame and physics-step hooks saw of the input.</summary>
    private sealed class Reader : Behaviour
    {
        public readonly List<(bool Held, bool Pressed, bool Released)> Pointer = new();
        public readonly List<(bool Held, bool Down, bool Up)> Space = new();
        /// <summary>
        /// Kept apart from Pointer because physics hooks see the input at another point of the
        /// frame, with different edges.
        /// </summary>
        public readonly List<(bool Held, bool Pressed, bool Released)> PointerInPhysics = new();
        public readonly List<string> Text = new();
        public readonly List<InputEventKind[]> Events = new();

        protected internal override void OnPhysicsStep()
        {
            var s = EngineRuntime.Current.Input;
            PointerInPhysics.Add((s.PointerHeld, s.PointerPressed, s.PointerReleased));
        }

        protected internal override void OnUpdate()
        {
            var s = EngineRuntime.Current.Input;
            Pointer.Add((s.PointerHeld, s.PointerPressed, s.PointerReleased));
            Space.Add((UserInput.GetKey(Key.Space), UserInput.GetKeyDown(Key.Space), UserInput.GetKeyUp(Key.Space)));
            var text = "";
            // Text holds Unicode code points, not UTF-16 units, so each one is converted to a
            // string before it is joined on.
            foreach (int c in s.Text) text += char.ConvertFromUtf32(c);
            Text.Add(text);
            var kinds = new InputEventKind[s.Events.Length];
            for (int i = 0; i < kinds.Length; i++)
            {
                // Order restarts at 0 in every frame and matches the event's index.
                Assert.Equal(i, s.Events[i].Order);
                kinds[i] = s.Events[i].Kind;
            }
            Events.Add(kinds);
        }
    }

    public InputEventTests()
    {
        _reader = new SceneObject("Reader").AddComponent<Reader>();
        // Takes the reader through an idle frame before a test posts input. Its entries do no
        // harm, since the tests count from the end of the lists.
        _engine.Step();
    }

    [Fact]
    public void A_press_and_release_within_one_frame_are_both_seen_and_held_reads_true_for_that_frame_only()
    {
        _engine.Click(new Vector2(10, 20));
        _engine.TapKey(Key.Space);
        _engine.Step(2);
        // Index ^2 is the frame that took the events and ^1 the idle frame after it. Held is true
        // in the first although the release came before the step.
        Assert.Equal((true, true, true), _reader.Pointer[^2]);
        Assert.Equal((false, false, false), _reader.Pointer[^1]);
        Assert.Equal((true, true, true), _reader.Space[^2]);
        Assert.Equal((false, false, false), _reader.Space[^1]);
    }

    [Fact]
    public void A_press_held_across_frames_has_one_press_edge_and_one_release_edge()
    {
        _engine.KeyDown(Key.Space);
        _engine.Step();
        _engine.KeyDown(Key.Space); // the keyboard's auto-repeat is no new press
        _engine.Step();
        _engine.KeyUp(Key.Space);
        _engine.Step();
        _engine.KeyUp(Key.Space); // nor is a second release
        _engine.Step();
        // Frame by frame: the press gives held and down, the repeat gives held only, the release
        // gives up only, and the second release gives nothing.
        Assert.Equal([(true, true, false), (true, false, false), (false, false, true), (false, false, false)], _reader.Space[^4..]);
    }

    [Fact]
    public void A_release_and_a_new_press_within_one_frame_keep_the_pointer_held_with_both_edges()
    {
        _engine.PointerDown(Vector2.Zero);
        _engine.Step();
        _engine.PointerUp(Vector2.Zero);
        _engine.PointerDown(new Vector2(5, 5));
        _engine.Step(2);
        // The three frames are the first press, then the release with a new press, then an idle
        // frame. The middle one ends held, with both edges set.
        Assert.Equal([(true, true, false), (true, true, true), (true, false, false)], _reader.Pointer[^3..]);
        Assert.Equal(new Vector2(5, 5), _engine.Input.PointerPosition);
    }

    [Fact]
    public void Events_are_seen_in_the_order_posted_and_only_in_the_next_frame()
    {
        _engine.PointerMove(new Vector2(1, 1));
        // Gives two Text events, one for each character, as the expected list below shows.
        _engine.Type("hé");
        _engine.KeyDown(Key.A);
        _engine.Post(InputEvent.Wheel(new Vector2(0, 2)));
        _engine.Post(InputEvent.Wheel(new Vector2(0, -0.5f)));
        Assert.False(_engine.Input.GetKey(Key.A)); // not before the frame's input phase
        _engine.Step();
        Assert.Equal([InputEventKind.PointerMove, InputEventKind.Text, InputEventKind.Text, InputEventKind.KeyDown, InputEventKind.Wheel, InputEventKind.Wheel],
            _reader.Events[^1]);
        Assert.Equal("hé", _reader.Text[^1]);
        _engine.Step();
        Assert.Empty(_reader.Events[^1]);
        Assert.Equal("", _reader.Text[^1]);
        // The wheel value and the text last one frame, while key A stays held because no release
        // was posted.
        Assert.Equal(Vector2.Zero, _engine.Input.WheelScroll);
        Assert.True(_engine.Input.GetKey(Key.A));
    }

    [Fact]
    public void Physics_step_hooks_see_the_last_frames_state_without_its_edges()
    {
        _engine.PointerDown(Vector2.Zero);
        _engine.Step(2);
        // The press is posted before two frames. The physics hook of the first still sees the old
        // state; that of the second sees the pointer held, but the press edge is gone. Reading two
        // entries relies on one physics step per frame.
        Assert.Equal([(false, false, false), (true, false, false)], _reader.PointerInPhysics[^2..]);
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_axes_keep_their_value_until_moved()
    {
        var input = _engine.Input;
        _engine.GamepadButtonDown(1, GamepadButton.South);
        _engine.GamepadAxis(1, GamepadAxis.LeftX, -0.75f);
        _engine.Step();
        Assert.True(input.GetGamepadButton(1, GamepadButton.South));
        Assert.False(input.GetGamepadButton(0, GamepadButton.South));
        _engine.GamepadButtonUp(1, GamepadButton.South);
        _engine.Step();
        Assert.False(input.GetGamepadButton(1, GamepadButton.South));
        // No axis event was posted for this second frame, so the value from the first one still
        // stands.
        Assert.Equal(-0.75f, input.GetGamepadAxis(1, GamepadAxis.LeftX));
        // Nothing was posted for gamepad 7, and reading it gives 0 and does not throw.
        Assert.Equal(0f, input.GetGamepadAxis(7, GamepadAxis.LeftX));
    }

    [Fact]
    public void Events_for_devices_the_engine_does_not_track_are_refused_when_posted()
    {
        // MaxGamepads is the first index out of range, as gamepads count from 0. The exception
        // comes from the posting call itself, with no step needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.GamepadButtonDown(InputState.MaxGamepads, GamepadButton.South));
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.GamepadAxis(-1, GamepadAxis.LeftX, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.KeyDown((Key)4096));
        Assert.Throws<ArgumentOutOfRangeException>(() => _engine.GamepadButtonDown(0, (GamepadButton)200));
    }

    /// <summary>
    /// xUnit creates the class anew for each test and disposes it afterwards, so no engine or
    /// posted input carries over.
    /// </summary>
    public void Dispose() => _engine.Dispose();
}
