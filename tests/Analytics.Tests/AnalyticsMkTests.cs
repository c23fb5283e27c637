/*
 * Checks what the level bridge AnalyticsMk reports through an AnalyticsManager, by comparing the
 * text lines that RecordingWrapper gathers in Calls. The constructor puts a Globals and a bridge
 * into the fixture's scene. InjectStartedManager then hands the bridge a started manager through
 * Construct, and the tests set the flags on Globals where the outcome depends on them. The last
 * test leaves that hand-over to the scene's container instead. The manager is shared between
 * bridges, so Dispose clears it.
 */
using Engine.Injection;
using Microsoft.Extensions.DependencyInjection;
using Quarvel.Analytics;

namespace Analytics.Tests;

[Collection("Process-wide state")]
public sealed class AnalyticsMkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// scene objects are made.
    /// </summary>
    private readonly AnalyticsFixture _fixture = new();
    private readonly RecordingWrapper _wrapper = new();
    private readonly Globals _globals;
    private readonly AnalyticsMk _bridge;

    public AnalyticsMkTests()
    {
        _globals = new SceneObject("Globals").AddComponent<Globals>();
        _bridge = new SceneObject("Analytics").AddComponent<AnalyticsMk>();
    }

    public void Dispose()
    {
        // The manager is process-wide state: left in place, it would still be there when the next
        // test starts.
        _bridge.Construct(null!);
        _fixture.Dispose();
    }

    private AnalyticsManager InjectStartedManager()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), _wrapper);
        manager.QuarvelInitialize(true, "u");
        // Starting the manager may itself record calls; dropping them lets a test compare Calls
        // with just what the bridge sent.
        _wrapper.Calls.Clear();
        _bridge.Construct(manager);
        return manager;
    }

    /// <summary>
    /// The number is padded to four digits and never cut: 42 gives 0042 and 12345 stays whole. A
    /// minus sign is not counted as a digit, so -7 gives -0007.
    /// </summary>
    [Theory]
    [InlineData(1, "level_0001")]
    [InlineData(42, "level_0042")]
    [InlineData(0, "level_0000")]
    [InlineData(10000, "level_10000")]
    [InlineData(12345, "level_12345")]
    [InlineData(-7, "level_-0007")]
    public void LevelNamesHaveAtLeastFourDigits(int level, string name)
    {
        InjectStartedManager();
        _bridge.SendStart(level);
        Assert.Equal($"Progress Start {name} <none>", Assert.Single(_wrapper.Calls));
    }

    [Theory]
    [InlineData(false, true, "Complete")]
    [InlineData(true, true, "Fail")]
    [InlineData(false, false, "Fail")]
    [InlineData(true, false, "Fail")]
    public void TheEndIsACompletionOnlyWhenTheGoalWasReachedAndThePlayerLived(bool playerDied, bool goalReached, string status)
    {
        InjectStartedManager();
        _globals.playerDied = playerDied;
        _globals.goalReached = goalReached;
        _bridge.SendEnd(3);
        Assert.Equal($"Progress {status} level_0003 <none>", Assert.Single(_wrapper.Calls));
    }

    [Fact]
    public void OnlyTheFirstEndIsReportedWhileEveryStartIs()
    {
        InjectStartedManager();
        _bridge.SendStart(1);
        _bridge.SendStart(1);
        _globals.goalReached = true;
        _bridge.SendEnd(1);
        // With the goal flag now off, a second end would be recorded as a Fail line, so it could
        // not pass for the first one.
        _globals.goalReached = false;
        _bridge.SendEnd(1);

        Assert.Equal(new[] { "Progress Start level_0001 <none>", "Progress Start level_0001 <none>", "Progress Complete level_0001 <none>" }, _wrapper.Calls);
    }

    /// <summary>
    /// The first fact that applies names the shot: a hit location, then body, then harmed, and Miss
    /// when none does. A crush count of 0 sends nothing, the score -3 is recorded as 0, and the
    /// turn count 2 goes out as a separate Turns event.
    /// </summary>
    [Fact]
    public void ShotsCrushChainsAndTurnsAreDesignEventsUnderTheAuthoredNames()
    {
        InjectStartedManager();
        _bridge.SendShot("Rifle", HitLocation.Location.TireFL, body: false, harmed: true);
        _bridge.SendShot("Rifle", null, body: true, harmed: true);
        _bridge.SendShot("Rifle", null, body: false, harmed: true);
        _bridge.SendShot("Rifle", null, body: false, harmed: false);
        _bridge.OnShotEnd(2);
        _bridge.OnShotEnd(0);
        _globals.goalReached = true;
        _bridge.SendEnd(12, -3, 2);

        Assert.Equal(new[]
        {
            "Design Shot:Rifle:TireFL <none>", "Design Shot:Rifle:Body <none>", "Design Shot:Rifle:Blast <none>", "Design Shot:Rifle:Miss <none>", "Design Crush:2 <none>",
            "Progress Complete level_0012 0", "Design Turns:level_0012 2",
        }, _wrapper.Calls);
    }

    /// <summary>
    /// An end sent with no manager still uses up the one end allowed, so the same call with a
    /// manager stays silent. The start of level 2 then shows that the manager was reachable all
    /// along.
    /// </summary>
    [Fact]
    public void AnEndBeforeAnyManagerCountsAsReported()
    {
        _bridge.Construct(null!);
        _bridge.SendStart(1);
        _bridge.SendEnd(1);
        InjectStartedManager();
        _bridge.SendEnd(1);
        Assert.Empty(_wrapper.Calls);

        _bridge.SendStart(2);
        Assert.Single(_wrapper.Calls);
    }

    [Fact]
    public void TheSceneContainerInjectsTheManagerIntoEveryBridgeBeforeTheFirstFrame()
    {
        var manager = new AnalyticsManager(AnalyticsFixture.Settings(logging: false), _wrapper);
        manager.QuarvelInitialize(true, "u");
        _wrapper.Calls.Clear();
        var scene = new SceneObject("Context");
        scene.AddComponent<BindManager>().manager = manager;
        scene.AddComponent<SceneContext>();
        var bridge = new SceneObject("Bridge").AddComponent<AnalyticsMk>();
        // Clears the shared manager, so the start recorded below can only go through the one that
        // the container injects during the step.
        _bridge.Construct(null!);

        _fixture.Engine.Step();
        bridge.SendStart(5);

        Assert.Equal("Progress Start level_0005 <none>", Assert.Single(_wrapper.Calls));
    }

    private sealed class BindManager : Installer
    {
        public AnalyticsManager? manager;

        public override void InstallBindings(IServiceCollection services) => services.AddSingleton(manager!);
    }
}
