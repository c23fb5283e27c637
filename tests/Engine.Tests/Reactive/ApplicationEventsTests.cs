/*
 * Drives pause, focus and quit through the engine's runtime and checks what subscribers of
 * ApplicationEvents receive, writing it to one list so that the order across the three streams
 * shows too.
 */
using Engine.Reactive;
using R3;

namespace Engine.Tests.Reactive;

public class ApplicationEventsTests
{
    [Fact]
    public void Pause_focus_and_quit_arrive_as_streams_and_quit_only_once()
    {
        using var engine = new TestEngine();
        var seen = new List<string>();
        using var pause = ApplicationEvents.Pause.Subscribe(p => seen.Add("pause " + p));
        using var focus = ApplicationEvents.Focus.Subscribe(f => seen.Add("focus " + f));
        bool completed = false;
        using var quit = ApplicationEvents.Quit.Subscribe(_ => seen.Add("quit"), _ => completed = true);

        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        engine.Runtime.SetFocused(false);
        engine.Runtime.Quit();
        engine.Runtime.Quit();

        Assert.Equal(new[] { "pause True", "pause False", "focus False", "quit" }, seen);
        // The second Quit adds no entry, because the stream ends after its single value.
        Assert.True(completed);

        pause.Dispose();
        engine.Runtime.SetPaused(true);
        Assert.Equal(4, seen.Count);
    }
}
