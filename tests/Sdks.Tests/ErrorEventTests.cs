/*
 * Checks how logged errors and escaped exceptions turn into error events in the local event log.
 * The constructor builds a fresh engine with the SDK for each test and initializes it, so a
 * session exists before the first error. A test then logs, steps, pauses or quits, and reads the
 * events back through Errors or Logged. The state behind this is process-wide, so the collection
 * attribute keeps these tests from running in parallel with others of that collection.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using static Sdks.Tests.SdkScene;

namespace Sdks.Tests;

/// <summary>Errors the game logs, and exceptions that escape it, become error events within the session's limits.</summary>
[Collection("Process-wide state")]
public sealed class ErrorEventTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public ErrorEventTests()
    {
        // The 0.05 s timeout lets a short pause end the session, which the new-session test waits
        // for.
        AddSdk(sessionTimeoutSeconds: 0.05f);
        GameAnalytics.Initialize();
    }

    public void Dispose() => _engine.Dispose();

    private static List<(string Severity, string Message)> Errors() =>
        Logged("error").Select(e => ((string)e["severity"]!, (string)e["message"]!)).ToList();

    private sealed class Failing : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("the turn went wrong");
    }

    [Fact]
    public void A_logged_error_is_an_error_event_with_paths_under_home_shortened_and_warnings_are_not()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The home path appears twice: followed by a separator it becomes ~, but followed directly
        // by "extra" it names another folder and must stay whole.
        Log.Error("Level file " + Path.Combine(home, "convoy", "level.json") + " is damaged; " + home + "extra stays");
        Log.Warning("a warning");
        Log.Info("a line");

        var error = Assert.Single(Errors());
        Assert.Equal("error", error.Severity);
        Assert.Equal("Level file ~" + Path.DirectorySeparatorChar + "convoy" + Path.DirectorySeparatorChar + "level.json is damaged; " + home + "extra stays", error.Message);
        Assert.All(Logged("error"), e => Assert.Empty(LocalCollector.ErrorsOf(e)));
    }

    [Fact]
    public void An_exception_that_escapes_a_behaviour_is_told_by_its_type_text_and_top_frames_once_a_session()
    {
        new SceneObject("Failing").AddComponent<Failing>();
        // Three steps give OnUpdate the chance to throw again; one event is still expected.
        _engine.Step(3);

        var error = Assert.Single(Errors());
        Assert.Equal("error", error.Severity);
        var lines = error.Message.Split('\n');
        Assert.Equal("System.InvalidOperationException: the turn went wrong", lines[0]);
        Assert.InRange(lines.Length - 1, 1, ErrorReports.TopFrames);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("at ", l, StringComparison.Ordinal));
        Assert.Contains("Failing.OnUpdate", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_session_reports_at_most_ten_errors_each_cut_to_8192_characters_and_the_SDKs_own_never()
    {
        Log.Error(new string('x', 10_000));
        // The long message takes the first of the ten places, so "error 0" to "error 8" fill the
        // other nine and "error 9" to "error 14" are dropped.
        for (int i = 0; i < 15; i++) Log.Error("error " + i);
        Log.Error("GameAnalytics: could not write the local event log (disk full)");

        var errors = Errors();
        Assert.Equal(ErrorReports.MaxPerSession, errors.Count);
        Assert.Equal(EventRules.MaxErrorMessageLength, errors[0].Message.Length);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "error " + i), errors.Skip(1).Select(e => e.Message));
        Assert.All(Logged("error"), e => Assert.Empty(LocalCollector.ErrorsOf(e)));
    }

    [Fact]
    public void A_new_session_may_report_the_same_error_again()
    {
        Log.Error("the same");
        Log.Error("the same");
        Assert.Single(Errors());

        GameAnalytics.NewErrorEvent(GAErrorSeverity.Critical, "asked for");
        // The wait for session_end comes before resuming because an earlier resume could leave the
        // old session open, where the repeat is suppressed.
        _engine.Runtime.SetPaused(true);
        WaitFor(() => Logged("session_end").Count == 1, "the session's end");
        _engine.Runtime.SetPaused(false);
        Log.Error("the same");

        // "the same" was logged three times but appears twice: the repeat within the first session
        // is dropped.
        Assert.Equal(new[] { ("error", "the same"), ("critical", "asked for"), ("error", "the same") }, Errors());
        Assert.Equal(2, Logged("error").Select(e => (string)e["session_id"]!).Distinct().Count());
    }

    [Fact]
    public void An_error_logged_on_the_way_out_after_the_sessions_end_opens_no_new_session()
    {
        _engine.Runtime.Quit();
        Log.Error("on the way out");

        // The list is exact, so a late error that opened a session would show up after
        // session_end.
        Assert.Equal(new[] { "user", "session_end" }, LoggedEvents().Select(e => (string)e["category"]!));
        Assert.False(File.Exists(Path.Combine(_engine.DataPath, "GameAnalytics", "session.json")));
    }
}
