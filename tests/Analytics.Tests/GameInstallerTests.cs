/*
 * Runs the game's composition root in a small scene and checks what it leaves behind: container
 * bindings, log lines, the save file, and the event logs of both SDKs. The constructor writes
 * default settings resources, a test may overwrite them, and LoadScene then builds the scene, so
 * settings must be in place before that call. Tests of a second load unload the first scene and
 * call LoadScene again on the same engine, which keeps the data folder and the persistent scene
 * between the two.
 */
using Engine.Injection;
using Engine.Reactive;
using FacebookSdk;
using GameAnalyticsSdk;
using Newtonsoft.Json.Linq;
using Quarvel.Analytics;
using Quarvel.GameName;
using Quarvel.Lite.Utils;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class GameInstallerTests : IDisposable
{
    /// <summary>
    /// Distinctive text written into both analytics settings assets, so that one search of logs and
    /// files finds a leak from either.
    /// </summary>
    private const string SecretKey = "test-secret-of-the-sdk";
    private const string SaveValid = "QUARVEL LITE: Save data valid: ";
    private const string FacebookFailed = "QUARVEL ANALYTICS: Failed to Initialize the Facebook SDK";

    private readonly AnalyticsFixture _fixture = new();

    public GameInstallerTests()
    {
        WriteSettings(logging: true, appId: "1234");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Takes effect only for scenes loaded afterwards. A null appId leaves the key out of the
    /// Facebook asset altogether instead of writing an empty one. In these raw strings the doubled
    /// dollar sign makes single braces literal JSON and double braces the interpolation.
    /// </summary>
    private void WriteSettings(bool logging, string? appId)
    {
        _fixture.WriteResource("Quarvel/AnalyticsSettings", $$"""
            { "asset": "AnalyticsSettings", "_gameAnalyticsLinuxGameKey": "g", "_gameAnalyticsLinuxSecretKey": "{{SecretKey}}",
              "_loggingEnabled": {{(logging ? "true" : "false")}} }
            """);
        _fixture.WriteResource("GameAnalytics/Settings", $$"""
            { "asset": "GameAnalyticsSettings", "gameKey": "g", "secretKey": "{{SecretKey}}" }
            """);
        _fixture.WriteResource("Facebook/Settings", appId is null
            ? """{ "asset": "FacebookSettings" }"""
            : $$"""{ "asset": "FacebookSettings", "appId": "{{appId}}" }""");
    }

    /// <summary>A game scene in miniature: its context and the composition root; returns the scene, its context and the bound manager.</summary>
    private (Scene Scene, SceneContext Context, AnalyticsManager Manager) LoadScene()
    {
        var scenes = Platform.Scenes;
        var scene = scenes.CreateScene("Game");
        // Scene objects are created without naming a scene, so the new scene has to be active
        // before the composition object is made; unloading it then takes the installer and context
        // away too.
        scenes.SetActiveScene(scene);
        var root = new SceneObject("Composition");
        root.AddComponent<GameInstaller>();
        var context = root.AddComponent<SceneContext>();
        // The manager is resolved only after a step, once the added components have had a frame to
        // run.
        _fixture.Engine.Step();
        return (scene, context, context.Resolve<AnalyticsManager>()!);
    }

    private static List<JObject> AnalyticsEvents() => GameAnalytics.LocalLog.ReadAll().Select(JObject.Parse).ToList();

    [Fact]
    public void InstallingBindsTheServicesAndStartsAnalyticsUnderTheHashedUserId()
    {
        var (_, context, manager) = LoadScene();

        Assert.Equal(60, Platform.TargetFrameRate);
        Assert.IsType<SaveSystemJson>(context.Resolve<ISaveSystem>());
        Assert.Same(MessageBroker.Default, context.Resolve<IMessageBroker>());
        Assert.True(File.Exists(Path.Combine(_fixture.Engine.DataPath, "SaveData")));
        // The first load creates the save file but has no earlier one to check, so no validity
        // line may appear.
        Assert.DoesNotContain(_fixture.Log, m => m.StartsWith(SaveValid, StringComparison.Ordinal));

        manager.OnGameStarted("level_0001");
        string userId = SHA256Util.Hash(Platform.DeviceUniqueIdentifier);
        // Single throws on zero matches and on two, so this also shows that the start was sent
        // just once.
        var start = AnalyticsEvents().Single(e => (string?)e["event_id"] == "Start:level_0001");
        Assert.Equal(userId, (string)start["user_id"]!);
        Assert.Equal("GameAnalytics", GameAnalytics.Current!.SceneObject.Name);
        Assert.Contains("QUARVEL ANALYTICS | [GameAnalyticsProvider]: GameAnalytics Initialized", _fixture.Log);
        Assert.Contains("QUARVEL ANALYTICS: Tracking pending events: 0", _fixture.Log);
    }

    [Fact]
    public void ASecondLoadChecksTheSaveFileFirstAndBuildsFreshServicesOverTheSameFiles()
    {
        var (firstScene, firstContext, _) = LoadScene();
        var firstManager = firstContext.Resolve<AnalyticsManager>();
        var firstSave = firstContext.Resolve<ISaveSystem>();
        Platform.Scenes.UnloadNow(firstScene);
        // Emptied between the loads so that log[0] below is the first line of the second load.
        _fixture.Engine.Log.Clear();

        var (_, context, manager) = LoadScene();

        var log = _fixture.Log;
        Assert.Equal(SaveValid + "True", log[0]);
        // IndexOf gives -1 for a missing line. The validity line is known to be at 0, so a missing
        // initialisation line makes this 0 < -1 and fails the test.
        Assert.True(log.IndexOf(SaveValid + "True") < log.IndexOf("QUARVEL ANALYTICS | [GameAnalyticsProvider]: GameAnalytics Initialized"));
        Assert.NotSame(firstManager, manager);
        Assert.NotSame(firstSave, context.Resolve<ISaveSystem>());
        manager.OnGameStarted("level_0002");
        Assert.Single(AnalyticsEvents(), e => (string?)e["event_id"] == "Start:level_0002");
        // The SDK object lives in the persistent scene and outlasts the unload, so the second load
        // has to reuse it instead of adding another.
        Assert.Single(Platform.Scenes.PersistentScene.RootObjects, o => o.GetComponent<GameAnalytics>() is not null);
    }

    /// <summary>
    /// With an app id the activation is recorded and nothing is warned. Without one there is no
    /// activation, and the warning depends on logging: row two expects it, row three expects
    /// silence.
    /// </summary>
    [Theory]
    [InlineData("1234", true, true, false)]
    [InlineData(null, true, false, true)]
    [InlineData(null, false, false, false)]
    public void FacebookStartsOnCreationAndAFailureIsWarnedOnlyWithLoggingOn(string? appId, bool logging, bool activated, bool warned)
    {
        // Replaces the constructor's assets, which always carry an app id and have logging on.
        WriteSettings(logging, appId);
        LoadScene();
        // Gives the SDK two more frames after the load, as its start is not expected to finish
        // within LoadScene.
        _fixture.Engine.Step(2);

        string activations = Path.Combine(_fixture.Engine.DataPath, Facebook.EventLogFile);
        Assert.Equal(activated, File.Exists(activations));
        Assert.Equal(warned, _fixture.Log.Contains(FacebookFailed));
        if (!logging) Assert.DoesNotContain(_fixture.Log, m => m.Contains("Facebook", StringComparison.Ordinal));
    }

    [Fact]
    public void AnInitialisedFacebookSdkRecordsTheActivationAtOnceOnTheNextLoad()
    {
        var (scene, _, _) = LoadScene();
        _fixture.Engine.Step(2);
        Platform.Scenes.UnloadNow(scene);
        // No further steps follow, unlike after the first load: the second activation must already
        // be in the file when LoadScene returns.
        LoadScene();

        string activations = Path.Combine(_fixture.Engine.DataPath, Facebook.EventLogFile);
        // The file gains one line per activation, so two loads make two lines.
        Assert.Equal(2, File.ReadAllLines(activations).Length);
    }

    [Fact]
    public void TheSecretKeysAppearInNoLogLineAndNoFileOfTheDataFolder()
    {
        var (_, _, manager) = LoadScene();
        manager.OnGameStarted("level_0001");
        manager.OnGameFailed("level_0001");
        _fixture.Engine.Step(3);
        // Quitting before the search means that whatever is written at shutdown is examined as
        // well.
        _fixture.Engine.Runtime.Quit();

        Assert.DoesNotContain(_fixture.Log, m => m.Contains(SecretKey, StringComparison.Ordinal));
        // Covers subfolders too. The settings resources themselves contain the key, so this holds
        // only while the fixture writes them outside the data folder.
        foreach (var file in Directory.EnumerateFiles(_fixture.Engine.DataPath, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(SecretKey, File.ReadAllText(file), StringComparison.Ordinal);
    }
}
