/*
 * Checks that work posted to the loop's context runs inside a frame, on the thread that steps the
 * engine. Both tests turn on ReactiveDefaults, and they belong to the process-wide collection,
 * which keeps them from running in parallel with other tests.
 */
using Engine.Reactive;

namespace Engine.Tests.Reactive;

[Collection("Process-wide state")]
public class MainThreadContextTests
{
    [Fact]
    public void Work_awaited_on_a_background_task_continues_inside_the_loop_on_its_thread()
    {
        using var engine = new TestEngine(options: new EngineOptions { ReactiveDefaults = true });
        int loopThread = Environment.CurrentManagedThreadId;
        using var release = new ManualResetEventSlim();
        int backgroundThread = 0, continuationThread = 0, continuationFrame = -1, result = 0;

        async Task Work()
        {
            result = await Task.Run(() =>
            {
                backgroundThread = Environment.CurrentManagedThreadId;
                // Holds the task open through the first two steps, so it can't finish early.
                release.Wait();
                return 10;
            });
            continuationThread = Environment.CurrentManagedThreadId;
            continuationFrame = GameTime.FrameCount;
        }

        // Runs on this thread up to the await, then returns while the background task is blocked.
        var work = Work();
        engine.Step(2);
        Assert.False(work.IsCompleted);
        release.Set();
        // The continuation is posted to the loop and waits for its next frame.
        SpinWait.SpinUntil(() => engine.Runtime.Reactive.Context.PendingCount > 0, TimeSpan.FromSeconds(5));
        // Zero is the starting value: the continuation is queued but hasn't run.
        Assert.Equal(0, continuationThread);
        engine.Step();

        Assert.True(work.IsCompletedSuccessfully);
        Assert.Equal(10, result);
        Assert.NotEqual(loopThread, backgroundThread);
        Assert.Equal(loopThread, continuationThread);
        // Two steps before the release and one after it make frame 3.
        Assert.Equal(3, continuationFrame);
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_frame_goes_on()
    {
        using var engine = new TestEngine(options: new EngineOptions { ReactiveDefaults = true });
        var context = engine.Runtime.Reactive.Context;
        bool later = false;
        context.Post(_ => throw new InvalidOperationException("continuation failed"), null);
        // Queued behind the throwing callback, so it runs in the same frame only if that exception
        // is caught per callback.
        context.Post(_ => later = true, null);
        engine.Step();
        Assert.True(later);
        Assert.Contains(engine.Log.Messages(LogLevel.Error), m => m.Contains("continuation failed"));
    }
}
