/*
 * Checks in which frame a routine waiting on WaitSeconds resumes. Waiter notes the frame and time
 * on both sides of its wait, while the test steps frames of 1/60 s and reads the notes.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTimingTests
{
    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// Stays at -1 until the routine gets there, so the test can tell "not yet" from a real
        /// frame number.
        /// </summary>
        public int StartFrame = -1;
        public int ResumeFrame = -1;
        public float Waited;

        protected internal override void OnFirstFrame() => StartRoutine(Wait());

        private IEnumerator Wait()
        {
            StartFrame = GameTime.FrameCount;
            float start = GameTime.Time;
            yield return new WaitSeconds(0.5f);
            ResumeFrame = GameTime.FrameCount;
            Waited = GameTime.Time - start;
        }
    }

    [Fact]
    public void Half_a_second_at_sixty_frames_resumes_in_the_first_frame_whose_frame_times_reach_it()
    {
        using var engine = new TestEngine(frameTime: 1f / 60f);
        var w = new SceneObject("W").AddComponent<Waiter>();
        engine.Step(1);
        int start = w.StartFrame;
        engine.Step(29);
        Assert.Equal(-1, w.ResumeFrame); // 29 frames make 0.483 s
        engine.Step(1);
        // 30 frames of 1/60 s reach 0.5 s, so the wait ends 30 frames after the one it began in.
        Assert.Equal(start + 30, w.ResumeFrame);
        Assert.Equal(0.5f, w.Waited, 3);
    }
}
