/*
 * Checks that a warmed-up scene of 100 behaviours and 60 running routines puts nothing on the
 * managed heap over 120 frames. The engine is stepped first so that start-up work is over before
 * Allocations measures.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public class SteadyStateAllocationTests
{
    private sealed class Mover : Behaviour
    {
        protected internal override void OnUpdate() => Transform.LocalPosition += new Vector3(0, 0, GameTime.DeltaTime);
        protected internal override void OnLateUpdate() => Transform.LocalRotation = Quaternion.Identity;
        protected internal override void OnPhysicsStep() => Transform.LocalScale = Vector3.One;
    }

    private sealed class Waiter : Behaviour
    {
        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public static IEnumerator Timed()
        {
            // One wait object is made before the loop and yielded again each time, so the routine
            // itself allocates nothing per wait.
            var wait = new WaitSeconds(0.1f);
            while (true) yield return wait;
        }
    }

    [Fact]
    public void A_steady_state_frame_of_behaviours_and_routines_allocates_nothing()
    {
        using var engine = new TestEngine();
        for (int i = 0; i < 100; i++) new SceneObject("Mover" + i).AddComponent<Mover>();
        var host = new SceneObject("Host").AddComponent<Waiter>();
        for (int i = 0; i < 50; i++) host.StartRoutine(Waiter.EveryFrame());
        for (int i = 0; i < 10; i++) host.StartRoutine(Waiter.Timed());
        // These 30 frames let the hooks and routines get started, so their first-run allocations
        // fall outside the measurement.
        engine.Step(30);

        long allocated = Allocations.InSteadyState(() => engine.Step(120));
        Assert.True(allocated == 0, $"120 steady frames allocated {allocated} bytes");
    }
}
