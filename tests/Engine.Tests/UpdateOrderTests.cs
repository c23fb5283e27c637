/*
 * Records hook calls from three small behaviours in one shared list, then compares that list with
 * the order their declared update orders demand. Each test builds its objects, steps the engine
 * until they have started, clears the list and steps once more, so only a settled frame is judged.
 */
namespace Engine.Tests;

/// <summary>Declared update order decides who runs first in a frame, whatever order the objects were made in.</summary>
public class UpdateOrderTests
{
    /// <summary>
    /// Static because the engine calls the hooks on instances the test never holds; it outlives a
    /// test, so clear it right before the measured step.
    /// </summary>
    private static readonly List<string> Calls = new();

    [UpdateOrder(-10)]
    private sealed class Reader : Behaviour
    {
        protected internal override void OnUpdate() => Calls.Add("reader");
        protected internal override void OnLateUpdate() => Calls.Add("reader late");
        protected internal override void OnPhysicsStep() => Calls.Add("reader physics");
    }

    /// <summary>
    /// Carries no attribute, yet is expected between -10 and 10.
    /// </summary>
    private sealed class Plain : Behaviour
    {
        protected internal override void OnUpdate() => Calls.Add("plain");
    }

    [UpdateOrder(10)]
    private sealed class Follower : Behaviour
    {
        protected internal override void OnUpdate() => Calls.Add("follower");
        protected internal override void OnLateUpdate() => Calls.Add("follower late");
        protected internal override void OnPhysicsStep() => Calls.Add("follower physics");
    }

    public static TheoryData<string> Orders => ["RPF", "FPR", "PFR", "FRP"];

    [Theory]
    [MemberData(nameof(Orders))]
    public void Every_frame_hook_runs_by_declared_order_whatever_the_order_of_creation(string created)
    {
        // The expected list has one physics entry per behaviour, so this frame length must yield
        // exactly one physics step.
        using var engine = new TestEngine { FrameTime = 0.02f };
        var root = new SceneObject("root");
        foreach (char c in created)
        {
            var o = new SceneObject(c.ToString(), root.Transform);
            if (c == 'R') o.AddComponent<Reader>();
            else if (c == 'P') o.AddComponent<Plain>();
            else o.AddComponent<Follower>();
        }
        engine.Step();
        Calls.Clear();
        engine.Step();
        Assert.Equal(["reader physics", "follower physics", "reader", "plain", "follower", "reader late", "follower late"], Calls);
    }

    [Fact]
    public void Behaviours_of_one_order_keep_the_order_they_started_in()
    {
        using var engine = new TestEngine();
        new SceneObject("a").AddComponent<Plain>();
        new SceneObject("b").AddComponent<Follower>();
        engine.Step();
        new SceneObject("c").AddComponent<Plain>(); // joins after the first plain one, before the follower
        engine.Step();
        Calls.Clear();
        engine.Step();
        // Late and physics entries contain a space, so this filter leaves only the OnUpdate calls.
        Assert.Equal(["plain", "plain", "follower"], Calls.Where(c => !c.Contains(' ')));
    }
}
