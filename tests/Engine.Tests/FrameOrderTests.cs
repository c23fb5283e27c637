/*
 * Fixes the order in which the engine calls a behaviour's hooks within a frame and over its life.
 * Recorder logs each hook by name as it runs, and Spawner creates a Recorder from inside a routine
 * to test objects born in mid-frame. The tests step a TestEngine and compare the logs. Creation
 * and activation hooks run at once inside the call that causes them, while first-frame and
 * destruction hooks wait for a step.
 */
using System.Collections;

namespace Engine.Tests;

public class FrameOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// One list for all hooks, so the order of entries is the order of calls.
        /// </summary>
        public readonly List<string> Calls = new();
        public string Tag = "";
        protected internal override void OnCreate() => Calls.Add(Tag + "create");
        protected internal override void OnActivate() => Calls.Add(Tag + "activate");
        protected internal override void OnFirstFrame() => Calls.Add(Tag + "first");
        protected internal override void OnPhysicsStep() => Calls.Add(Tag + "physics");
        protected internal override void OnUpdate() => Calls.Add(Tag + "update");
        protected internal override void OnLateUpdate() => Calls.Add(Tag + "late");
        protected internal override void OnDeactivate() => Calls.Add(Tag + "deactivate");
        protected internal override void OnDestroyed() => Calls.Add(Tag + "destroyed");
    }

    private sealed class Spawner : Behaviour
    {
        public Recorder? Spawned;
        public int StateSeenByUpdate = -1;
        public int State;
        public readonly List<int> Seen = new();

        /// <summary>
        /// Waits one frame, then creates the child before it sets State, so a State of 1 implies
        /// that Spawned is set.
        /// </summary>
        public IEnumerator SpawnRoutine()
        {
            yield return null;
            Spawned = new SceneObject("child").AddComponent<Recorder>();
            State = 1;
        }

        /// <summary>
        /// Logs State once per frame, which shows the first update that sees the routine's change.
        /// </summary>
        protected internal override void OnUpdate() => Seen.Add(State);
    }

    [Fact]
    public void Hooks_run_in_frame_order_with_physics_before_update()
    {
        using var engine = new TestEngine { FrameTime = 0.02f };
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Both hooks ran inside AddComponent, before any step.
        Assert.Equal(new[] { "create", "activate" }, r.Calls);
        engine.Step();
        Assert.Equal(new[] { "create", "activate", "first", "physics", "update", "late" }, r.Calls);
    }

    [Fact]
    public void Behaviour_instantiated_from_a_routine_gets_first_frame_before_first_update_and_routine_changes_are_seen_next_frame()
    {
        using var engine = new TestEngine();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        engine.Step();
        spawner.StartRoutine(spawner.SpawnRoutine());
        engine.Step(); // routine resumes after the update: this frame's update still saw 0
        Assert.Equal(new[] { 0, 0 }, spawner.Seen);
        Assert.NotNull(spawner.Spawned);
        // The child was born after this frame's updates, so it has not yet had its first-frame,
        // update or late hook.
        Assert.Equal(new[] { "create", "activate" }, spawner.Spawned!.Calls);
        engine.Step();
        Assert.Equal(new[] { 0, 0, 1 }, spawner.Seen);
        Assert.Equal("first", spawner.Spawned.Calls[2]);
        // Physics steps are filtered out as their number before the first update is not the point
        // here. Of what remains, an update must come first, ahead of the late hook.
        Assert.Equal("update", spawner.Spawned.Calls.First(c => c != "physics" && c != "first" && c != "create" && c != "activate"));
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        using var engine = new TestEngine();
        var r = new SceneObject("a").AddComponent<Recorder>();
        engine.Step();
        r.SceneObject.Destroy();
        // Destroy only requests the removal: until the frame ends the component still exists and
        // its hook has not run.
        Assert.True(r.Exists);
        Assert.DoesNotContain("destroyed", r.Calls);
        engine.Step();
        Assert.False(r.Exists);
        // An active object is deactivated before it is destroyed, so cleanup in OnDeactivate also
        // runs on destruction.
        Assert.Equal(new[] { "deactivate", "destroyed" }, r.Calls.Skip(r.Calls.Count - 2));
    }

    [Fact]
    public void Deactivating_a_parent_runs_hooks_for_children_and_stops_their_routines()
    {
        using var engine = new TestEngine();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        var spawner = child.AddComponent<Spawner>();
        var routine = spawner.StartRoutine(spawner.SpawnRoutine());
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // No step was needed: the child's hook ran within the parent's SetActive.
        Assert.Equal("deactivate", r.Calls[^1]);
        // The routine is ended, not suspended, so activating the parent again does not resume it.
        Assert.True(routine.IsDone);
        parent.SetActive(true);
        Assert.Equal("activate", r.Calls[^1]);
        // Reactivation repeats the activate hook but not the create hook.
        Assert.Single(r.Calls, "create");
    }
}
