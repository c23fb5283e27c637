/*
 * Follows sessions through suspension, quit and crash by comparing a short text for each logged
 * event. Each test builds its own engine, because frame time and data folder differ, steps it to
 * add play time and then reads the log. Session lengths come from stepped engine time, while the
 * suspension timeout runs out in real time with no frame stepped.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using static Sdks.Tests.SdkScene;

namespace Sdks.Tests;

/// <summary>Sessions as the collector sees them: opened with a user event, ended with their length at quit, after a long suspension and after a crash.</summary>
[Collection("Process-wide state")]
public sealed class SessionTests
{
    private static void Start()
    {
        GameAnalytics.SetCustomId("user-1");
        GameAnalytics.Initialize();
    }

    /// <summary>
    /// Gives the category, then the length and the event id where present, such as "session_end 12"
    /// or "design after:resume".
    /// </summary>
    private static string Summary(JObject e) =>
        (string)e["category"]! + (e["length"] is { } length ? " " + (long)length : "") + (e["event_id"] is { } id ? " " + (string)id! : "");

    [Fact]
    public void A_long_suspension_ends_the_session_with_its_length_and_the_next_activity_opens_one_all_valid_at_the_collector()
    {
        using var engine = new TestEngine(frameTime: 0.1f);
        using var collector = new LocalCollector();
        AddSdk(collector.Address, sessionTimeoutSeconds: 0.2f);
        Start();
        engine.StepSeconds(12.5f);

        engine.Runtime.SetPaused(true);
        // The session ends while the game is still away, without a frame.
        WaitFor(() => Logged("session_end").Count == 1, "the session's end during the suspension");
        engine.Runtime.SetPaused(false);
        GameAnalytics.NewDesignEvent("after:resume");
        engine.StepSeconds(7f);
        engine.Runtime.Quit();

        var events = LoggedEvents();
        // The 12.5 seconds played are reported as 12, and the time away is in neither length. A
        // second user event opens the new session ahead of the design event.
        Assert.Equal(new[] { "user", "session_end 12", "user", "design after:resume", "session_end 7" }, events.Select(Summary));
        var sessions = events.Select(e => (string)e["session_id"]!).ToList();
        Assert.Equal(sessions[0], sessions[1]);
        Assert.NotEqual(sessions[1], sessions[2]);
        Assert.Equal(new[] { 1, 1, 2, 2, 2 }, events.Select(e => (int)e["session_num"]!));
        WaitFor(() => collector.Kept.Count == events.Count, "every event at the collector");
        // The collector must hold the same events in the order of the log, each once.
        Assert.Equal(events.Select(e => EventIds.Of(e)), collector.Kept.Select(e => EventIds.Of(e)));
        Assert.DoesNotContain(collector.Requests, r => r.AnsweredStatus == 400);
    }

    [Fact]
    public void A_suspension_shorter_than_the_timeout_keeps_the_session()
    {
        using var engine = new TestEngine(frameTime: 0.1f);
        AddSdk(sessionTimeoutSeconds: 30f);
        Start();
        engine.StepSeconds(2f);
        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        engine.StepSeconds(3f);
        engine.Runtime.Quit();

        // The pause is over long before the 30-second timeout, so the 2 and 3 seconds played add
        // up to one session of 5.
        Assert.Equal(new[] { "user", "session_end 5" }, LoggedEvents().Select(Summary));
    }

    [Fact]
    public void A_session_that_ended_without_its_end_gets_it_at_the_next_start_from_what_was_stored()
    {
        string data = Path.Combine(Path.GetTempPath(), "convoy-sdk-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            string crashed;
            // Disposing this engine without Quit plays the crash: no session_end is written. The
            // data folder is passed in so that the second engine finds the same log.
            using (var first = new TestEngine(frameTime: 0.1f, dataPath: data))
            {
                AddSdk();
                Start();
                first.StepSeconds(30f);
                GameAnalytics.NewDesignEvent("last:words");
                crashed = (string)LoggedEvents()[0]["session_id"]!;
            }
            using var second = new TestEngine(frameTime: 0.1f, dataPath: data);
            AddSdk();
            Start();

            var events = LoggedEvents();
            // The missing end is written before the new session's user event, with its length of
            // 30 worked out from the stored events.
            Assert.Equal(new[] { "user", "design last:words", "session_end 30", "user" }, events.Select(Summary));
            Assert.Equal(crashed, (string)events[2]["session_id"]!);
            // The recovered end keeps the number of the session it closes, and the new session
            // takes the next.
            Assert.Equal(1, (int)events[2]["session_num"]!);
            Assert.Equal(2, (int)events[3]["session_num"]!);
            // The end is stamped about 30 seconds after the session's first event, in line with
            // its length, with a second's allowance each way.
            Assert.InRange((long)events[2]["client_ts"]! - (long)events[0]["client_ts"]!, 29, 31);
            Assert.Empty(LocalCollector.ErrorsOf(events[2]));

            // Recovered once: a clean quit leaves nothing to recover.
            second.Runtime.Quit();
        }
        finally
        {
            // The second engine is declared inside the try, so it is disposed before its folder is
            // deleted, even when an assertion fails.
            Directory.Delete(data, recursive: true);
        }
    }
}
