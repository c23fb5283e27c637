/*
 * Feeds `ReplayViewer` one set of key presses per `Update` and checks the speed it returns (0
 * paused, 1 normal, `FastForward` sped up) along with its `Paused`, `Fast` and `Leaving` flags.
 * State carries over between updates, so the order of calls within a test matters. The last test
 * checks the hint texts `ReplayKeys` builds from the engine's input actions.
 */
using Engine;
using Engine.Testing;

namespace Convoy.App.Tests;

/// <summary>The watcher's controls over a replay: pause, speed, leaving at any moment, on the player's own keys.</summary>
public sealed class ReplayViewerTests
{
    private static readonly ReplayViewer.Presses None = default;
    private static readonly ReplayViewer.Presses Pause = new(Pause: true, Fast: false, Leave: false, Continue: false);
    private static readonly ReplayViewer.Presses Fast = new(Pause: false, Fast: true, Leave: false, Continue: false);
    /// <summary>
    /// Continue is set as well, so the first test also shows that neither press leaves a replay
    /// that is still playing.
    /// </summary>
    private static readonly ReplayViewer.Presses Leave = new(Pause: false, Fast: false, Leave: true, Continue: true);

    [Fact]
    public void Pause_stops_the_frames_Speed_up_triples_them_and_Enter_leaves_only_while_paused()
    {
        var viewer = new ReplayViewer();
        viewer.Reset();
        Assert.Equal(1, viewer.Update(None, finished: false));
        // The speed is a latch: the next update carries no Fast press and still returns
        // `FastForward`.
        Assert.Equal(ReplayViewer.FastForward, viewer.Update(Fast, finished: false));
        // Enter while it plays is not taken for leaving: a watcher may press it for anything.
        Assert.Equal(ReplayViewer.FastForward, viewer.Update(Leave, finished: false));
        Assert.False(viewer.Leaving);

        // Pausing wins over the speed still latched from above, and it too holds through the
        // following update without a press.
        Assert.Equal(0, viewer.Update(Pause, finished: false));
        Assert.True(viewer.Paused);
        Assert.Equal(0, viewer.Update(None, finished: false));
        Assert.Equal(0, viewer.Update(Leave, finished: false));
        Assert.True(viewer.Leaving, "Enter did not leave the paused replay");

        viewer.Reset();
        Assert.False(viewer.Leaving || viewer.Paused || viewer.Fast);
    }

    [Fact]
    public void A_pause_key_bound_to_Enter_resumes_rather_than_leaves_and_an_ended_replay_is_left_by_any_continue()
    {
        var viewer = new ReplayViewer();
        viewer.Update(Pause, finished: false);
        // With one key bound to both, a single update carries both presses while paused. Pause is
        // taken first and resumes, and the Leave in the same update must not count.
        viewer.Update(new ReplayViewer.Presses(Pause: true, Fast: false, Leave: true, Continue: true), finished: false);
        Assert.False(viewer.Paused);
        Assert.False(viewer.Leaving);

        // Reaching the end does not leave by itself; the viewer waits for a press.
        Assert.Equal(1, viewer.Update(None, finished: true));
        Assert.False(viewer.Leaving);
        // Leave is false here, so Continue alone must be enough once the replay has finished.
        viewer.Update(new ReplayViewer.Presses(Pause: false, Fast: false, Leave: false, Continue: true), finished: true);
        Assert.True(viewer.Leaving);
    }

    [Fact]
    public void The_hints_name_the_players_Pause_and_Speed_up_keys_and_follow_a_rebinding()
    {
        using var engine = new TestEngine();
        var actions = engine.Input.Actions;
        var keys = new ReplayKeys();
        keys.Bind(actions);
        Assert.Equal("ESC  pause   TAB  ×3", keys.PlayingHint);
        Assert.Equal("ENTER  leave   ESC  resume   TAB  ×3", keys.PausedHint);

        // Slot 0 replaces the key shown, TAB becoming SPACE, while slot 1 adds a second one, so
        // ESC becomes ESC/P.
        actions.Rebind(InputAction.FastForward, 0, InputBinding.OfKey(Key.Space));
        actions.Rebind(InputAction.Pause, 1, InputBinding.OfKey(Key.P));
        // Bind runs again after both changes, and the new hints are read only then.
        keys.Bind(actions);
        Assert.Equal("ESC/P  pause   SPACE  ×3", keys.PlayingHint);
        Assert.Equal("ENTER  leave   ESC/P  resume   SPACE  ×3", keys.PausedHint);
    }
}
