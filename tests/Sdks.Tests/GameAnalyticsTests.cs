/*
 * Drives the GameAnalytics SDK through its static calls on a fresh TestEngine and checks what ends
 * up in the local log, in the warnings and at a LocalCollector. A typical test adds the component
 * with AddSdk, may set a custom id, calls Initialize, records events and parses the log back with
 * LoggedEvents. Initialize itself records a "user" event, so a log holds one entry more than the
 * events a test makes. The SDK's state is static, hence the collection that bars parallel runs.
 * One theory leaves the SDK aside and tests the schema check that the format test relies on.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using static Sdks.Tests.SdkScene;

namespace Sdks.Tests;

[Collection("Process-wide state")]
public sealed class GameAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets an engine of
    /// its own, and Dispose shuts it down before the next one starts.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void EventsAfterStartAreRecordedDurablyWithTheCustomIdAndNothingLeavesWithoutACollector()
    {
        var sdk = AddSdk();
        GameAnalytics.SetCustomId("user-1");
        GameAnalytics.Initialize();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "level_0001");
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Fail, "level_0001", 12);
        GameAnalytics.NewDesignEvent("shop:open");
        GameAnalytics.NewDesignEvent("coins", 2.5f);

        var events = LoggedEvents();
        Assert.Equal(new[] { "user", "progression", "progression", "design", "design" }, events.Select(e => (string)e["category"]!));
        // The user event has no event_id, while a progression's id is its status and its level
        // joined by a colon.
        Assert.Equal(new[] { null, "Start:level_0001", "Fail:level_0001", "shop:open", "coins" }, events.Select(e => (string?)e["event_id"]));
        Assert.All(events, e => Assert.Equal("user-1", (string)e["user_id"]!));
        Assert.All(events, e => Assert.Equal("7", (string)e["build"]!));
        Assert.Single(events.Select(e => (string)e["session_id"]!).Distinct());
        Assert.Equal(12, (int)events[2]["score"]!);
        // The indexer gives null only for a missing property, so an event made without a score
        // must leave the field out, not write 0 or a JSON null.
        Assert.Null(events[1]["score"]);
        Assert.Equal(2.5f, (float)events[4]["value"]!);
        // Without a collector address no uploader exists, so the log is the only place the events
        // go.
        Assert.Null(sdk.Uploader);
    }

    [Fact]
    public void EveryRecordedEventIsInTheCollectionApisFormatWithAnIdOfItsOwn()
    {
        AddSdk();
        GameAnalytics.SetCustomId("user-1");
        GameAnalytics.Initialize();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "level_0001");
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, "level_0001", 3);
        GameAnalytics.NewDesignEvent("coins", 2.5f);

        var events = LoggedEvents();
        foreach (var e in events)
        {
            Assert.Empty(LocalCollector.ErrorsOf(e));
            Assert.Equal("rest api v2", (string)e["sdk_version"]!);
            Assert.Equal("unknown", (string)e["device"]!);
            Assert.Equal(DefaultAnnotations.PlatformName(Platform.Identifier), (string)e["platform"]!);
            Assert.Matches(@"^[a-z_]+ \d+\.\d+\.\d+$", (string)e["os_version"]!);
            // The version has to repeat the platform as its first word: for a platform "linux",
            // "linux 6.1.0" passes and "6.1.0" alone fails.
            Assert.StartsWith((string)e["platform"]! + " ", (string)e["os_version"]!, StringComparison.Ordinal);
            Assert.NotNull(e["manufacturer"]);
        }
        Assert.All(events, e => Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", (string)e[EventIds.Field]!));
        Assert.All(events, e => Assert.Null(e[EventIds.LegacyCustomFields]));
        Assert.Equal(events.Count, events.Select(e => EventIds.Of(e)).Distinct().Count());
    }

    // What the SDK used to send, and what the API's patterns make of it.
    [Theory]
    [InlineData("sdk_version", "convoy-ga 1.0", "pattern_mismatch at /sdk_version")]
    [InlineData("os_version", "Debian GNU/Linux 12 (bookworm)", "pattern_mismatch at /os_version")]
    [InlineData("platform", "linuxplayer", "not_in_enumeration at /platform")]
    [InlineData("manufacturer", null, "property_required at /manufacturer")]
    [InlineData("device", null, "property_required at /device")]
    [InlineData("session_id", "DE305D54-75B4-431B-ADB2-EB6B9E546014", "pattern_mismatch at /session_id")]
    [InlineData("event_id", "level 1/2", "pattern_mismatch at /event_id")]
    [InlineData("colour", "red", "no_additional_properties_allowed at /colour")]
    public void TheCollectorsSchemaRefusesValuesOutsideTheApisPatterns(string field, string? value, string error)
    {
        var e = SampleEvents.Design(1);
        // The untouched sample has to pass first, or the error expected below could not be put
        // down to the changed field.
        Assert.Empty(LocalCollector.ErrorsOf(e));
        // A null value stands for a missing field, which gives the property_required cases.
        if (value is null) e.Remove(field);
        else e[field] = value;
        var errors = LocalCollector.ErrorsOf(e).Select(x => (string)x["error_type"]! + " at " + (string)x["path"]!);
        Assert.True(errors.Count() == 1 && errors.Single() == error, string.Join(" | ", errors));
    }

    [Fact]
    public void EventsBeforeStartAndInvalidEventsAreRefusedWithAWarning()
    {
        AddSdk();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "level_0001");
        Assert.Contains("GameAnalytics: progression event refused: the SDK is not initialised.", _engine.Log.Messages(LogLevel.Warning));
        Assert.Empty(GameAnalytics.LocalLog.ReadAll());

        GameAnalytics.Initialize();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Undefined, "level_0001");
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "");
        GameAnalytics.NewDesignEvent("");
        GameAnalytics.NewDesignEvent("x", float.NaN);
        // Five refusals: the event before Initialize, the Undefined status, the empty progression
        // id, the empty design id and the NaN value.
        Assert.Equal(5, _engine.Log.Messages(LogLevel.Warning).Count(m => m.Contains("refused", StringComparison.Ordinal)));
        // Only the user event from Initialize is left in the log.
        Assert.Single(LoggedEvents());
    }

    [Fact]
    public void StartingAgainKeepsTheSessionAndTakesUpANewCustomId()
    {
        AddSdk();
        GameAnalytics.SetCustomId("a");
        GameAnalytics.Initialize();
        GameAnalytics.SetCustomId("b");
        GameAnalytics.Initialize();
        GameAnalytics.NewDesignEvent("e");

        var events = LoggedEvents();
        // The user event of the first start and the design event: the second Initialize records no
        // user event of its own.
        Assert.Equal(2, events.Count);
        Assert.Equal("b", (string)events[1]["user_id"]!);
        Assert.Equal((string)events[0]["session_id"]!, (string)events[1]["session_id"]!);
    }

    [Fact]
    public void TheObjectIsKeptAcrossLoadsAndASecondOneIsRemoved()
    {
        var first = AddSdk();
        // Checked before any step: adding the component is enough to move its object to the
        // persistent scene.
        Assert.Equal(Platform.Scenes.PersistentScene, first.SceneObject.Scene);
        var second = new SceneObject("Other").AddComponent<GameAnalytics>();
        // The duplicate's removal is looked for only after a frame has run.
        _engine.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, GameAnalytics.Current);
        Assert.Contains(_engine.Log.Messages(LogLevel.Warning), m => m.StartsWith("GameAnalytics: a second", StringComparison.Ordinal));
    }

    [Fact]
    public void WithACollectorEventsAreUploadedAndTheSecretKeyAppearsInNoLogLineOrFile()
    {
        using var collector = new LocalCollector();
        // A planned 503 makes the delivery below depend on a retry, and gives the log a failure
        // message in which the key could show up.
        collector.PlanEvents(503);
        var sdk = AddSdk(collector.Address);
        GameAnalytics.SetCustomId("user-1");
        GameAnalytics.Initialize();
        GameAnalytics.NewProgressionEvent(GAProgressionStatus.Complete, "level_0002");
        // The log's length in bytes once the last event is written; the acknowledged offset equals
        // it when everything recorded so far is uploaded. It is read before Quit, which appends a
        // session_end and would move the target.
        long length = new FileInfo(GameAnalytics.LocalLog.Path).Length;
        Assert.True(SpinWait.SpinUntil(() => sdk.Uploader!.AcknowledgedOffset == length, TimeSpan.FromSeconds(15)));
        _engine.Step(2);
        _engine.Runtime.Quit();

        Assert.Contains(_engine.Log.Messages(LogLevel.Warning), m => m.Contains("HTTP 503", StringComparison.Ordinal));
        Assert.DoesNotContain(_engine.Log.Messages(), m => m.Contains(SecretKey, StringComparison.Ordinal));
        // Searches the files left under the data folder after Quit, the event log among them,
        // since a key could be written to disk without passing through the engine's log.
        foreach (var file in Directory.EnumerateFiles(_engine.DataPath, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(SecretKey, File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Contains(collector.Requests, r => r.AnsweredStatus == 200 && r.JsonBody().Contains("Complete:level_0002", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInsecureCollectorAddressUploadsNothingAndSaysWhy()
    {
        // Plain http to a remote host gets no uploader, while other tests show that a loopback
        // http address does.
        var sdk = AddSdk("http://collect.example/");
        GameAnalytics.Initialize();
        Assert.Null(sdk.Uploader);
        Assert.Contains(_engine.Log.Messages(LogLevel.Error), m => m.Contains("must use https", StringComparison.Ordinal));
        // The refused address stops uploads only: the user event is still recorded.
        Assert.Single(LoggedEvents());
    }
}
