using BenchmarkDotNet.Attributes;
using Engine;
using FacebookSdk;
using GameAnalyticsSdk;

namespace Convoy.Bench;

/// <summary>
/// The SDK stand-ins' cost: an engine frame with a started GameAnalytics object and an initialised Facebook SDK
/// (their per-frame work must allocate nothing), and one recorded event (a durable, flushed append).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsSdkBench
{
    private EngineRuntime _runtime = null!;
    private string _dataPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "convoy-bench-sdk-" + Guid.NewGuid().ToString("N"));
        _runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = _dataPath, WriteLogFile = false, LogToConsole = false, RandomSeed = 1, Systems = [static () => new FacebookService()] });
        var sdk = new SceneObject("GameAnalytics").AddComponent<GameAnalytics>();
        sdk.settings = new GameAnalyticsSettings { gameKey = "bench", secretKey = "bench-secret" };
        GameAnalytics.SetCustomId("bench-user");
        GameAnalytics.Initialize();
        _runtime.GetSystem<FacebookService>().Settings = new FacebookSettings { appId = "1" };
        Facebook.Init(static () => { });
        _runtime.Step(3);
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _runtime.Tick(1f / 60f);

    [Benchmark]
    public void RecordProgressionEvent() => GameAnalytics.NewProgressionEvent(GAProgressionStatus.Start, "level_0001");

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }
}
