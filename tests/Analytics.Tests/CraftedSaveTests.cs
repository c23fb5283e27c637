using Quarvel.Lite.Utils;

namespace Analytics.Tests;

/// <summary>A save file is outside input: naming a class of ours in "$type" must not build it.</summary>
[Collection("Process-wide state")]
public sealed class CraftedSaveTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_save_naming_the_event_uploader_builds_nothing_and_reads_the_default()
    {
        // The uploader, if built, would start sending the file named here and rewrite the acknowledgement file.
        string events = Path.Combine(_engine.DataPath, "private.jsonl");
        string ack = Path.Combine(_engine.DataPath, "victim.txt");
        File.WriteAllText(events, "");
        File.WriteAllText(ack, "12345");
        string crafted = Newtonsoft.Json.JsonConvert.SerializeObject(new Dictionary<string, object>
        {
            ["$type"] = "GameAnalyticsSdk.EventUploader, Convoy.Sdks",
            ["log"] = new { path = events },
            ["ackPath"] = ack,
            ["endpoint"] = "http://127.0.0.1:9/",
            ["secretKey"] = "k",
            ["batchSize"] = 1,
            ["retryInitialSeconds"] = 1,
            ["retryMaxSeconds"] = 1,
        });
        File.WriteAllText(Path.Combine(_engine.DataPath, "SaveData"), "{\"settings\":" + Newtonsoft.Json.JsonConvert.SerializeObject(crafted) + "}");
        _ = typeof(GameAnalyticsSdk.GameAnalytics).Assembly; // the SDK is loaded, as it is in the game
        var save = new SaveSystemJson("SaveData", useHash: false, saveDataValid: null);

        object fallback = "none";
        Assert.Same(fallback, save.GetValue("settings", fallback));
        Thread.Sleep(300);

        Assert.Equal("12345", File.ReadAllText(ack));
        var warning = Assert.Single(_engine.Log.Messages(), line => line.Contains("could not be read", StringComparison.Ordinal));
        Assert.Contains("GameAnalyticsSdk.EventUploader", warning, StringComparison.Ordinal);
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => save.GetValue<object>("settings"));
    }
}
