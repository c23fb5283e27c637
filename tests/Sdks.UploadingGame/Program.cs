using Engine;
using GameAnalyticsSdk;

namespace Sdks.UploadingGame;

/// <summary>
/// Arguments: data folder, collector address, run name. Starts the SDK with uploads to the collector, prints
/// "ready" once it has recorded its first event, then records design events "kill:r{run}:e{n}" and ticks the
/// engine until it is killed; with a fourth argument "drain" it records nothing and ends, printing "drained",
/// once everything in the log is acknowledged.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 3 or > 4) return 2;
        bool drain = args.Length == 4 && args[3] == "drain";
        using var runtime = new EngineRuntime(new EngineOptions { PersistentDataPath = args[0], WriteLogFile = false, LogToConsole = false, Platform = RuntimePlatform.Headless });
        var sdk = new SceneObject("GameAnalytics").AddComponent<GameAnalytics>();
        sdk.settings = new GameAnalyticsSettings
        {
            gameKey = "game-key",
            secretKey = "kill-test-secret",
            collectorAddress = args[1],
            batchSize = 10,
            retryInitialSeconds = 0.02f,
            retryMaxSeconds = 0.1f,
        };
        GameAnalytics.SetCustomId("kill-test-user");
        GameAnalytics.Initialize();
        if (drain)
        {
            long length = new FileInfo(GameAnalytics.LocalLog.Path).Length;
            while (sdk.Uploader!.AcknowledgedOffset < length) runtime.Tick(0.02f);
            Console.Out.WriteLine("drained");
            return 0;
        }
        for (int n = 1; ; n++)
        {
            GameAnalytics.NewDesignEvent("kill:r" + args[2] + ":e" + n);
            if (n == 1) Console.Out.WriteLine("ready");
            runtime.Tick(0.002f);
            Thread.Sleep(1);
        }
    }
}
