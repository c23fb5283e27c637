/*
 * Checks when Facebook.Init reports back and when ActivateApp writes its record, using a
 * TestEngine whose frames advance only when a test calls Step. Each test puts its settings on the
 * engine's FacebookService before it calls the static Facebook API. Init hands its result to a
 * callback on a later frame, so the tests count calls before and after a Step. The nested
 * InitOnUpdate behaviour covers the case where Init is called while a frame is already running.
 */
using FacebookSdk;
using Newtonsoft.Json.Linq;

namespace Sdks.Tests;

public sealed class FacebookTests : IDisposable
{
    private readonly TestEngine _engine = new(options: new EngineOptions { Systems = [static () => new FacebookService()] });

    public void Dispose() => _engine.Dispose();

    private static string EventLogPath => Path.Combine(Platform.PersistentDataPath, Facebook.EventLogFile);

    [Theory]
    [InlineData("1234567890", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void InitCompletesOnALaterFrameAndFailsWithoutAnApplicationId(string? appId, bool succeeds)
    {
        _engine.Runtime.GetSystem<FacebookService>().Settings = new FacebookSettings { appId = appId };
        int calls = 0;
        bool initializedInCallback = false;
        Facebook.Init(() => { calls++; initializedInCallback = Facebook.IsInitialized; });
        // The callback must not run inside Init itself; the first Step afterwards delivers it.
        Assert.Equal(0, calls);

        _engine.Step();
        Assert.Equal(1, calls);
        Assert.Equal(succeeds, initializedInCallback);
        // Three further frames show that the callback fires once per Init, on failure as well as
        // on success.
        _engine.Step(3);
        Assert.Equal(1, calls);
        Assert.Empty(_engine.Log.Messages());
    }

    [Fact]
    public void InitFromInsideAFrameCompletesOnlyOnTheNextFrame()
    {
        _engine.Runtime.GetSystem<FacebookService>().Settings = new FacebookSettings { appId = "1" };
        int calls = 0;
        new SceneObject("Starter").AddComponent<InitOnUpdate>().onInit = () => calls++;
        _engine.Step();
        // Init was called during this very frame, so its callback has to wait for the second Step.
        Assert.Equal(0, calls);
        _engine.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ActivateAppIsRecordedOnlyOnceInitialised()
    {
        _engine.Runtime.GetSystem<FacebookService>().Settings = new FacebookSettings { appId = "42" };
        Facebook.ActivateApp();
        // An ignored call leaves no file behind, so the single line read further down can only
        // come from the second call.
        Assert.False(File.Exists(EventLogPath));
        Assert.Contains("Facebook: ActivateApp ignored: the SDK is not initialised.", _engine.Log.Messages(LogLevel.Warning));

        Facebook.Init(static () => { });
        _engine.Step();
        Facebook.ActivateApp();
        var line = Assert.Single(File.ReadAllLines(EventLogPath));
        var record = JObject.Parse(line);
        Assert.Equal("activate_app", (string)record["event"]!);
        Assert.Equal("42", (string)record["app_id"]!);
    }

    private sealed class InitOnUpdate : Behaviour
    {
        public Action? onInit;
        private bool _done;

        protected override void OnUpdate()
        {
            // OnUpdate runs on each frame, so the flag keeps the second Step from starting another
            // Init.
            if (_done) return;
            _done = true;
            Facebook.Init(onInit!);
        }
    }
}
