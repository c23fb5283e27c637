/*
 * Drives GameAnalyticsWrapper against the GameAnalytics SDK and reads the results back from the
 * SDK's local log, which Events parses into one JObject per entry. The constructor writes the
 * settings resource with both keys first, because it has to be there before the SDK loads it. Two
 * tests call the wrapper directly, with and without an SDK object in the scene; the third goes in
 * through AnalyticsManager to see which ids are refused.
 */
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using Quarvel.Analytics;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class GameAnalyticsWrapperTests : IDisposable
{
    private readonly AnalyticsFixture _fixture = new();
    private readonly GameAnalyticsWrapper _wrapper = new();

    public GameAnalyticsWrapperTests() =>
        _fixture.WriteResource("GameAnalytics/Settings", """{ "asset": "GameAnalyticsSettings", "gameKey": "g", "secretKey": "s" }""");

    public void Dispose() => _fixture.Dispose();

    private static List<JObject> Events() => GameAnalytics.LocalLog.ReadAll().Select(JObject.Parse).ToList();

    [Fact]
    public void WithoutAnSdkObjectOneNamedGameAnalyticsIsMadeAndKeptAcrossLoads()
    {
        _wrapper.Instantiate("user-1");
        _wrapper.SendProgressEvent(GAProgression.Complete, "level_0001", 40);
        _wrapper.SendDesignEvent("coins", 2f);
        _wrapper.SendDesignEvent("shop", null);

        var sdk = GameAnalytics.Current!;
        Assert.Equal("GameAnalytics", sdk.SceneObject.Name);
        Assert.Same(Platform.Scenes.PersistentScene, sdk.SceneObject.Scene);
        var events = Events();
        // Instantiate logs an entry without an event id first, so the three sent events sit at
        // indexes 1 to 3.
        Assert.Equal(new[] { null, "Complete:level_0001", "coins", "shop" }, events.Select(e => (string?)e["event_id"]));
        Assert.Equal(40, (int)events[1]["score"]!);
        Assert.Equal(2f, (float)events[2]["value"]!);
        // Json.NET returns a non-null token for a JSON null, so this passes only if the value key
        // is left out altogether.
        Assert.Null(events[3]["value"]);
        Assert.All(events, e => Assert.Equal("user-1", (string)e["user_id"]!));
    }

    [Fact]
    public void AnExistingSdkObjectIsRenamedGivenTheNewIdAndStartedAgain()
    {
        var existing = new SceneObject("Authored SDK").AddComponent<GameAnalytics>();
        _wrapper.Instantiate("first");
        _wrapper.Instantiate("second");
        _wrapper.SendProgressEvent(GAProgression.Start, "level_0002", null);

        Assert.Same(existing, GameAnalytics.Current);
        Assert.Equal("GameAnalytics", existing.SceneObject.Name);
        Assert.Single(Platform.Scenes.PersistentScene.RootObjects);
        // The last entry is the one to check, as the entries logged by the two Instantiate calls
        // come before it.
        var start = Events()[^1];
        Assert.Equal("Start:level_0002", (string)start["event_id"]!);
        Assert.Equal("second", (string)start["user_id"]!);
        Assert.Null(start["score"]);
    }

    // These once went through the manager, the provider and the wrapper into the log and on to the collector.
    [Fact]
    public void IdsOutsideTheServicesRulesAreRefusedOnTheWayThroughTheManagerAndNeverRecorded()
    {
        var settings = AnalyticsFixture.Settings(logging: false);
        var manager = new AnalyticsManager(settings, _wrapper);
        manager.QuarvelInitialize(true, "user-1");
        // Each id breaks a rule in its own way: six parts, 65 characters, a slash, an accented
        // letter, an empty part.
        string[] refused = ["a:b:c:d:e:f", new string('x', 65), "kill/robot", "café", "a::b"];
        foreach (var id in refused) manager.OnCustomEvent(id, 1f);
        manager.OnGameStarted("a:b:c:d");
        manager.OnGameFailed(new string('l', 65));
        // A valid id goes last to show that the path to the log is open, so the others are missing
        // because they were refused.
        manager.OnCustomEvent("Shot:Rifle:TireFL");

        Assert.Equal(new[] { null, "Shot:Rifle:TireFL" }, Events().Select(e => (string?)e["event_id"]));
        // Five custom ids and the two level names make seven warnings, one for each refusal.
        Assert.Equal(refused.Length + 2, _fixture.Engine.Log.Messages(LogLevel.Warning).Count(w => w.Contains("event refused: the id", StringComparison.Ordinal)));
    }
}
