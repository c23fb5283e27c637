using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Data;
using Newtonsoft.Json;
using Sdks;

namespace GameAnalyticsSdk;

/// <summary>
/// The GameAnalytics SDK's scene component and its static API. One component per running engine; it keeps
/// its object across scene loads. Every accepted event is appended to the durable local event log
/// ("GameAnalytics/events.jsonl" in the data folder) before the call returns, in the collection API's format
/// (its default annotations on every event, and an id of its own, <see cref="EventIds"/>); when the settings
/// name a collector address, the log is also uploaded in signed batches until the collector acknowledges it.
/// Events are accepted only after <see cref="Initialize"/>; before that they are refused with a warning.
/// Main thread only.
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    /// <summary>The log file, relative to the data folder.</summary>
    public const string EventLogFile = "GameAnalytics/events.jsonl";

    /// <summary>Events the collector refused as invalid, each with the reason, relative to the data folder.</summary>
    public const string RefusedLogFile = "GameAnalytics/events.refused.jsonl";

    private const string AckFile = "GameAnalytics/events.ack";
    private const string SessionCountFile = "GameAnalytics/sessions";

    // Per thread, as a runtime is: engines on other threads keep their own component.
    [ThreadStatic] private static GameAnalytics? s_instance;
    [ThreadStatic] private static EngineRuntime? s_instanceRuntime;

    /// <summary>The SDK's configuration; loaded from resources <see cref="GameAnalyticsSettings.ResourcePath"/> when none is set.</summary>
    public GameAnalyticsSettings? settings;

    private JsonLinesLog? _log;
    private EventUploader? _uploader;
    private string? _customId;
    private string? _sessionId;
    private int _sessionNumber;
    private string _build = "";
    private DefaultAnnotations _machine = null!;

    /// <summary>True once <see cref="Initialize"/> has succeeded in this engine.</summary>
    public static bool IsInitialized => Current?._sessionId is not null;

    /// <summary>The live component of the running engine, if any.</summary>
    public static GameAnalytics? Current =>
        s_instance.Exists() && ReferenceEquals(s_instanceRuntime, EngineRuntime.CurrentOrNull) ? s_instance : null;

    /// <summary>The local event log of the running engine.</summary>
    public static JsonLinesLog LocalLog => new(Path.Combine(Platform.PersistentDataPath, EventLogFile));

    internal EventUploader? Uploader => _uploader;

    /// <summary>Sets the user id sent with the following events; call it before <see cref="Initialize"/>.</summary>
    public static void SetCustomId(string customId)
    {
        var sdk = Require(nameof(SetCustomId));
        if (sdk is null) return;
        if (string.IsNullOrEmpty(customId))
        {
            Log.Warning("GameAnalytics: SetCustomId ignored: the id is empty.");
            return;
        }
        sdk._customId = customId;
    }

    /// <summary>
    /// Starts the SDK: reads its settings, opens a session and, with a collector address, starts uploading.
    /// Starting it again keeps the running session and takes up a custom id set since.
    /// </summary>
    public static void Initialize()
    {
        var sdk = Require(nameof(Initialize));
        sdk?.Start();
    }

    /// <summary>Records a progression event with one progression string.</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string progression01) =>
        Require(nameof(NewProgressionEvent))?.Progression(status, progression01, null);

    /// <summary>Records a progression event with one progression string and a score.</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, int score) =>
        Require(nameof(NewProgressionEvent))?.Progression(status, progression01, score);

    /// <summary>Records a design event.</summary>
    public static void NewDesignEvent(string eventId) => Require(nameof(NewDesignEvent))?.Design(eventId, null);

    /// <summary>Records a design event with a value.</summary>
    public static void NewDesignEvent(string eventId, float eventValue) => Require(nameof(NewDesignEvent))?.Design(eventId, eventValue);

    protected override void OnCreate()
    {
        var existing = Current;
        if (existing is not null && existing != this)
        {
            Log.Warning("GameAnalytics: a second GameAnalytics object was removed; the first one is kept across loads.");
            SceneObject.Destroy();
            return;
        }
        s_instance = this;
        s_instanceRuntime = EngineRuntime.Current;
        if (Transform.Parent is null) SceneObject.KeepAcrossLoads();
    }

    protected override void OnUpdate()
    {
        if (_uploader is null) return;
        while (_uploader.TryTakeReport(out var report)) Log.Write(report.Level, report.Message);
    }

    protected override void OnApplicationQuit() => StopUploading();

    protected override void OnDestroyed()
    {
        StopUploading();
        if (s_instance == this)
        {
            s_instance = null;
            s_instanceRuntime = null;
        }
    }

    private static GameAnalytics? Require(string operation)
    {
        var sdk = Current;
        if (sdk is null) Log.Warning("GameAnalytics: " + operation + " ignored: there is no GameAnalytics object in the scene.");
        return sdk;
    }

    private void Start()
    {
        if (_sessionId is not null) return;
        var config = settings ??= Resources.Load<GameAnalyticsSettings>(GameAnalyticsSettings.ResourcePath);
        if (config is null)
        {
            Log.Warning("GameAnalytics: not started: there are no settings (" + GameAnalyticsSettings.ResourcePath + ").");
            return;
        }
        if (string.IsNullOrWhiteSpace(config.gameKey) || string.IsNullOrWhiteSpace(config.secretKey))
        {
            Log.Warning("GameAnalytics: not started: the settings have no game key or secret key.");
            return;
        }
        _log = LocalLog;
        _build = string.IsNullOrEmpty(config.build) ? Platform.Version : config.build;
        _machine = DefaultAnnotations.ForThisMachine(Platform.Identifier);
        _sessionNumber = NextSessionNumber();
        _sessionId = Guid.NewGuid().ToString("D");
        Record("user", null, null, null);
        if (!string.IsNullOrWhiteSpace(config.collectorAddress)) StartUploading(config);
    }

    private void StartUploading(GameAnalyticsSettings config)
    {
        var events = CollectorAddress.EventsEndpoint(config.collectorAddress!, config.gameKey, out string? problem);
        var init = CollectorAddress.InitEndpoint(config.collectorAddress!, config.gameKey, out _);
        if (events is null || init is null)
        {
            Log.Error("GameAnalytics: nothing will be uploaded: " + problem + ". Events stay in the local log.");
            return;
        }
        var refused = new JsonLinesLog(Path.Combine(Platform.PersistentDataPath, RefusedLogFile));
        _uploader = new EventUploader(_log!, refused, Path.Combine(Platform.PersistentDataPath, AckFile),
            new CollectorConnection(init, events, config.secretKey), _machine, config.batchSize, config.retryInitialSeconds, config.retryMaxSeconds);
        _uploader.Start();
    }

    private void StopUploading()
    {
        if (_uploader is null) return;
        while (_uploader.TryTakeReport(out var report)) Log.Write(report.Level, report.Message);
        _uploader.Dispose();
        _uploader = null;
    }

    private void Progression(GAProgressionStatus status, string progression01, int? score)
    {
        if (!Accepting("progression")) return;
        if (status == GAProgressionStatus.Undefined || !Enum.IsDefined(status))
        {
            Log.Warning("GameAnalytics: progression event refused: its status is undefined.");
            return;
        }
        if (string.IsNullOrEmpty(progression01))
        {
            Log.Warning("GameAnalytics: progression event refused: the progression string is empty.");
            return;
        }
        Record("progression", status.ToString() + ":" + progression01, score, null);
    }

    private void Design(string eventId, float? value)
    {
        if (!Accepting("design")) return;
        if (string.IsNullOrEmpty(eventId))
        {
            Log.Warning("GameAnalytics: design event refused: the event id is empty.");
            return;
        }
        if (value is float v && !float.IsFinite(v))
        {
            Log.Warning("GameAnalytics: design event " + eventId + " refused: its value is not a finite number.");
            return;
        }
        Record("design", eventId, null, value);
    }

    private bool Accepting(string kind)
    {
        if (_sessionId is not null) return true;
        Log.Warning("GameAnalytics: " + kind + " event refused: the SDK is not initialised.");
        return false;
    }

    private void Record(string category, string? eventId, int? score, float? value)
    {
        var text = new StringBuilder(256);
        using (var writer = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("category");
            writer.WriteValue(category);
            if (eventId is not null)
            {
                writer.WritePropertyName("event_id");
                writer.WriteValue(eventId);
            }
            if (score is int s)
            {
                writer.WritePropertyName("score");
                writer.WriteValue(s);
            }
            if (value is float f)
            {
                writer.WritePropertyName("value");
                writer.WriteValue(f);
            }
            writer.WritePropertyName("v");
            writer.WriteValue(DefaultAnnotations.EventFormatVersion);
            writer.WritePropertyName("user_id");
            writer.WriteValue(_customId ?? AnonymousId());
            writer.WritePropertyName("session_id");
            writer.WriteValue(_sessionId);
            writer.WritePropertyName("session_num");
            writer.WriteValue(_sessionNumber);
            // This machine's clock; the uploader sets it by the collector's when it sends the event.
            writer.WritePropertyName("client_ts");
            writer.WriteValue(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            writer.WritePropertyName("sdk_version");
            writer.WriteValue(DefaultAnnotations.SdkVersion);
            writer.WritePropertyName("platform");
            writer.WriteValue(_machine.Platform);
            writer.WritePropertyName("os_version");
            writer.WriteValue(_machine.OsVersion);
            writer.WritePropertyName("manufacturer");
            writer.WriteValue(_machine.Manufacturer);
            writer.WritePropertyName("device");
            writer.WriteValue(_machine.Device);
            writer.WritePropertyName("build");
            writer.WriteValue(_build);
            writer.WritePropertyName(EventIds.CustomFields);
            writer.WriteStartObject();
            writer.WritePropertyName(EventIds.Field);
            writer.WriteValue(EventIds.New());
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        try
        {
            _log!.Append(text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameAnalytics: could not write the local event log (" + e.Message + "); the " + category + " event was not recorded.");
            return;
        }
        _uploader?.Notify();
    }

    private static int NextSessionNumber()
    {
        string path = Path.Combine(Platform.PersistentDataPath, SessionCountFile);
        int previous = 0;
        try
        {
            if (File.Exists(path)) int.TryParse(File.ReadAllText(path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out previous);
            int next = previous == int.MaxValue ? 1 : previous + 1;
            AtomicFile.WriteAllText(path, next.ToString(CultureInfo.InvariantCulture));
            return next;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GameAnalytics: could not keep the session count (" + e.Message + ").");
            return previous + 1;
        }
    }

    // Without a custom id the machine's identifier is sent only as a hash.
    private static string AnonymousId() =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Platform.DeviceUniqueIdentifier)));
}
