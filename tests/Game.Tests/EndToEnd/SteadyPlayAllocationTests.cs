/*
 * Measures the managed bytes that 300 frames of aiming with six projectiles in flight allocate,
 * and requires zero. The state, arc and projectiles are checked only after the measurement, to
 * show that the measured frames really carried that load.
 */
using Convoy.Playtest;

namespace Game.Tests.EndToEnd;

[Collection("Process-wide state")]
public class SteadyPlayAllocationTests
{
    [Fact]
    public void Aiming_over_a_full_formation_with_a_burst_in_flight_allocates_nothing_per_frame()
    {
        using var moment = new HeaviestMoment(level: 20, projectiles: 6);
        var manager = moment.Player.Manager;
        // Level 20 fields the list's biggest formation.
        Assert.Equal(manager._levelManager.levelList.levels.Max(l => l.elements.Length), manager._enemyCount);
        // Past the one-off work of the first seconds after a load (analytics starting up, muzzle flashes ending).
        moment.Frames(300);

        // This counter covers the calling thread only. Nothing but the frames may stand between
        // the two readings, because the asserts below allocate lambdas and messages of their own.
        long before = GC.GetAllocatedBytesForCurrentThread();
        moment.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameManager.GameState.PlayerAim, manager.CurrentState);
        Assert.True(manager._arc.SceneObject.ActiveSelf, "the preview arc is not shown while aiming");
        Assert.All(moment.Shots, s => Assert.True(s.isAlive && s.SceneObject.ActiveSelf, "a projectile of the burst hit something"));
        Assert.True(allocated == 0, $"300 frames of aiming with a burst in flight allocated {allocated} bytes");
    }
}
