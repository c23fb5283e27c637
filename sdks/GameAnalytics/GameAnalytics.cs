using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Digests;
using System.Text;
using Engine;
using Engine.Data;
using Sdks;

namespace GameAnalyticsSdk;

/// <summary>
/// The GameAnalytics SDK's scene component and its static API. One component per running engine; it keeps its
/// object across scene loads. Every accepted event is appended to the durable local event store
/// ("GameAnalytics/events.jsonl" in the data folder) before the call returns, in the collection API's format (its
/// default annotations and an id of its own, <see cref="EventIds"/>, on every event, client_ts fixed as it is
/// created); when the settings name a collector address, the store is also uploaded in signed batches.
/// <para>
/// Sessions: <see cref="Initialize"/> opens one with a "user" event, and it ends with a "session_end" and its
/// length in whole seconds when the game quits or stays suspended (paused: minimised or out of focus) for the
/// settings' <see cref="GameAnalyticsSettings.sessionTimeoutSeconds"/>; the next activity opens a new one. A
/// session that ended without its session_end (a crash) gets it at the next start, from what was stored while it ran.
/// </para>
/// <para>
/// Ids are checked against the API's rules before anything is recorded (<see cref="EventRules"/>): a refused one
/// is never recorded or sent, and is named in one warning. Errors the engine logs and unhandled exceptions become
/// error events (<see cref="ErrorReports"/>). Events are accepted only after <see cref="Initialize"/>.
/// </para>
/// Main thread, except that a session timed out during a suspension and an unhandled exception are recorded from
/// the threads they happen on; a lock keeps the store and the session consistent.
/// </summary>
public sealed class GameAnalytics : Behaviour
{
    /// <summary>The log file, relative to the data folder.</summary>
    public const string EventLogFile = "GameAnalytics/events.jsonl";

    /// <summary>Events the collector refused as invalid, each with the reason, relative to the data folder.</summary>
    public const string RefusedLogFile = "GameAnalytics/events.refused.jsonl";

    private const string AckFile = "GameAnalytics/events.ack";
    private const string SessionCountFile = "GameAnalytics/sessions";
    private const double MinBeatSeconds = 1;
    private const long MaxClientTs = 99_999_999_999;

    // Per thread, as a runtime is: engines on other threads keep their own component.
    [ThreadStatic] private static GameAnalytics? s_instance;
    [ThreadStatic] private static EngineRuntime? s_instanceRuntime;

    /// <summary>The SDK's configuration; loaded from resources <see cref="GameAnalyticsSettings.ResourcePath"/> when none is set.</summary>
    public GameAnalyticsSettings? settings;

    private readonly object _gate = new();
    private readonly ConcurrentQueue<LogEntry> _reports = new();
    private readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    private ErrorReports _errors = null!;
    private EngineRuntime? _runtime;
    private FrameTiming _timing = null!;
    private EventStore? _store;
    private EventUploader? _uploader;
    private ProgressionTries _tries = null!;
    private string? _customId;
    private string _anonymousId = "";
    private string? _build;
    private string _dataPath = "";
    private DefaultAnnotations _machine = null!;
    private double _sessionTimeout;
    private bool _started;
    // After the quit's session_end nothing more is recorded: a line logged on the way out must not open a session.
    private bool _quit;
    private bool _storeFullReported;
    private bool _reportingError;

    // The open session; none between a session's end and the next activity.
    private string? _sessionId;
    private int _sessionNumber;
    private double _sessionStart;
    private long _sessionStartTs;
    private double _lastBeat;

    // A suspension in progress: its start in the engine's real time and on the machine's clock (for the timeout).
    private bool _suspended;
    private double _suspendedAt;
    private long _suspendedAtTimestamp;
    private Timer? _suspensionTimer;

    /// <summary>True once <see cref="Initialize"/> has succeeded in this engine.</summary>
    public static bool IsInitialized => Current?._started == true;

    /// <summary>The live component of the running engine, if any.</summary>
    public static GameAnalytics? Current =>
        s_instance.Exists() && ReferenceEquals(s_instanceRuntime, EngineRuntime.CurrentOrNull) ? s_instance : null;

    /// <summary>The local event log of the running engine.</summary>
    public static JsonLinesLog LocalLog => new(Path.Combine(Platform.PersistentDataPath, EventLogFile));

    internal EventUploader? Uploader => _uploader;

    internal EventStore? Store => _store;

    /// <summary>
    /// Sets the user id sent with the following events; call it before <see cref="Initialize"/>. An id outside the
    /// API's rules (empty, longer than 64 characters) is refused with a warning, and the default id stays.
    /// </summary>
    public static void SetCustomId(string customId)
    {
        var sdk = Require(nameof(SetCustomId));
        if (sdk is null) return;
        if (EventRules.CustomIdProblem(customId) is { } problem)
        {
            Log.Warning("GameAnalytics: SetCustomId ignored: the id " + Quote(customId) + " is refused (" + problem + ").");
            return;
        }
        lock (sdk._gate) sdk._customId = customId;
    }

    /// <summary>
    /// Starts the SDK: reads its settings, records the session a crash left open, opens a session and, with a
    /// collector address, starts uploading. Starting it again keeps the running session and takes up a custom id set since.
    /// </summary>
    public static void Initialize()
    {
        var sdk = Require(nameof(Initialize));
        sdk?.Start();
    }

    /// <summary>Records a progression event with a progression of one to three parts ("level_0001").</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string progression01) =>
        Require(nameof(NewProgressionEvent))?.Progression(status, progression01, null);

    /// <summary>Records a progression event with a score.</summary>
    public static void NewProgressionEvent(GAProgressionStatus status, string progression01, int score) =>
        Require(nameof(NewProgressionEvent))?.Progression(status, progression01, score);

    /// <summary>Records a design event; its id has one to five parts ("Shot:Rifle:Driver").</summary>
    public static void NewDesignEvent(string eventId) => Require(nameof(NewDesignEvent))?.Design(eventId, null);

    /// <summary>Records a design event with a value.</summary>
    public static void NewDesignEvent(string eventId, float eventValue) => Require(nameof(NewDesignEvent))?.Design(eventId, eventValue);

    /// <summary>Records an error event, under the same limits as the errors the SDK reports by itself.</summary>
    public static void NewErrorEvent(GAErrorSeverity severity, string message)
    {
        var sdk = Require(nameof(NewErrorEvent));
        if (sdk is null || !sdk.Accepting("error")) return;
        if (severity == GAErrorSeverity.Undefined || !Enum.IsDefined(severity))
        {
            Log.Warning("GameAnalytics: error event refused: its severity is undefined.");
            return;
        }
        sdk.ReportError(severity, message ?? "");
    }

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
        while (_reports.TryDequeue(out var own)) Log.Write(own.Level, own.Message);
        if (_uploader is not null)
            while (_uploader.TryTakeReport(out var report)) Log.Write(report.Level, report.Message);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_started) return;
        if (paused) Suspend();
        else Resume();
    }

    protected override void OnApplicationQuit()
    {
        if (_started)
        {
            lock (_gate)
            {
                if (_sessionId is not null) EndSession(_suspended ? _suspendedAt : _timing.RealtimePrecise);
                _quit = true;
            }
            // The session's end goes out with the rest when the collector answers at once; otherwise at the next start.
            _uploader?.Drain(TimeSpan.FromSeconds(2));
        }
        StopUploading();
    }

    protected override void OnDestroyed()
    {
        StopListening();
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
        if (_started) return;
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
        _runtime = EngineRuntime.Current;
        _timing = _runtime.Timing;
        _dataPath = Platform.PersistentDataPath;
        _machine = DefaultAnnotations.ForThisMachine(Platform.Identifier);
        _anonymousId = AnonymousId();
        _errors = new ErrorReports(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));
        _sessionTimeout = config.sessionTimeoutSeconds;
        _build = CheckedBuild(string.IsNullOrEmpty(config.build) ? Platform.Version : config.build);
        _tries = ProgressionTries.Load(DataFile(ProgressionTries.File));
        _store = new EventStore(new JsonLinesLog(DataFile(EventLogFile)), DataFile(AckFile), config.maxStoredEvents, config.maxStoredBytes);
        try
        {
            _store.Open();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("GameAnalytics: could not read the local event log (" + e.Message + "); new events may not be recorded.");
        }
        _started = true;
        lock (_gate)
        {
            EndSessionLeftOpen();
            if (!string.IsNullOrWhiteSpace(config.collectorAddress)) StartUploading(config);
            OpenSession();
        }
        _runtime.Logged += OnLogged;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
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
        var refused = new JsonLinesLog(DataFile(RefusedLogFile));
        _uploader = new EventUploader(_store!, refused, new CollectorConnection(init, events, config.secretKey), _machine,
            config.batchSize, config.retryInitialSeconds, config.retryMaxSeconds);
        _uploader.Start();
    }

    private void StopUploading()
    {
        _suspensionTimer?.Dispose();
        _suspensionTimer = null;
        if (_uploader is null) return;
        while (_uploader.TryTakeReport(out var report)) Log.Write(report.Level, report.Message);
        _uploader.Dispose();
        _uploader = null;
    }

    private void StopListening()
    {
        if (!_started) return;
        if (_runtime is not null) _runtime.Logged -= OnLogged;
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
    }

    private void Progression(GAProgressionStatus status, string progression01, int? score)
    {
        if (!Accepting("progression")) return;
        if (status == GAProgressionStatus.Undefined || !Enum.IsDefined(status))
        {
            Log.Warning("GameAnalytics: progression event refused: its status is undefined.");
            return;
        }
        if (EventRules.ProgressionProblem(progression01) is { } problem)
        {
            Refuse("progression", progression01, problem);
            return;
        }
        int? attempt = null;
        if (status is GAProgressionStatus.Complete or GAProgressionStatus.Fail)
        {
            attempt = _tries.Count(progression01, status == GAProgressionStatus.Complete, out string? unkept);
            if (unkept is not null) Log.Warning("GameAnalytics: could not keep the attempts at " + progression01 + " (" + unkept + ").");
        }
        Record("progression", new EventFields(EventId: status.ToString() + ":" + progression01, Score: score, AttemptNum: attempt));
    }

    private void Design(string eventId, float? value)
    {
        if (!Accepting("design")) return;
        if (EventRules.DesignIdProblem(eventId) is { } problem)
        {
            Refuse("design", eventId, problem);
            return;
        }
        if (value is float v && !float.IsFinite(v))
        {
            Log.Warning("GameAnalytics: design event " + eventId + " refused: its value is not a finite number.");
            return;
        }
        Record("design", new EventFields(EventId: eventId, Value: value));
    }

    // Once per id and session, so an id refused on every shot does not fill the log.
    private void Refuse(string kind, string? id, string problem)
    {
        lock (_gate)
            if (!_refused.Add(kind + "\n" + id)) return;
        Log.Warning("GameAnalytics: " + kind + " event refused: the id " + Quote(id) + " breaks the API's rules (" + problem + "); it is not recorded or sent.");
    }

    private bool Accepting(string kind)
    {
        if (_started) return true;
        Log.Warning("GameAnalytics: " + kind + " event refused: the SDK is not initialised.");
        return false;
    }

    private void OnLogged(LogEntry entry, Exception? exception)
    {
        // Only errors, and never the SDK's own: a failing store must not report itself into the store.
        if (entry.Level != LogLevel.Error || _reportingError || entry.Message.StartsWith("GameAnalytics:", StringComparison.Ordinal)) return;
        ReportError(ErrorReports.SeverityOf(entry.Level), exception is null ? entry.Message : ErrorReports.Describe(exception));
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        if (args.ExceptionObject is Exception e) ReportError(GAErrorSeverity.Critical, ErrorReports.Describe(e));
    }

    private void ReportError(GAErrorSeverity severity, string message)
    {
        lock (_gate)
        {
            if (_reportingError || _quit) return;
            if (_sessionId is null) OpenSession();
            if (!_errors.TryTake(message, out string text)) return;
            _reportingError = true;
            try
            {
                Append("error", new EventFields(Severity: ErrorReports.Name(severity), Message: text));
            }
            finally
            {
                _reportingError = false;
            }
        }
    }

    private void Record(string category, in EventFields fields)
    {
        lock (_gate)
        {
            if (_quit) return;
            // The first activity after a session ended opens the next one.
            if (_sessionId is null) OpenSession();
            Append(category, fields);
        }
    }

    private void Suspend()
    {
        lock (_gate)
        {
            if (_suspended) return;
            _suspended = true;
            _suspendedAt = _timing.RealtimePrecise;
            _suspendedAtTimestamp = Stopwatch.GetTimestamp();
            Beat(force: true);
        }
        _suspensionTimer?.Dispose();
        _suspensionTimer = new Timer(static sdk => ((GameAnalytics)sdk!).SuspensionTimedOut(), this, TimeSpan.FromSeconds(_sessionTimeout), Timeout.InfiniteTimeSpan);
    }

    // On a timer's thread: the session ends while the game is still away, as long as it was when it left.
    private void SuspensionTimedOut()
    {
        lock (_gate)
            if (_suspended && _sessionId is not null) EndSession(_suspendedAt);
    }

    private void Resume()
    {
        _suspensionTimer?.Dispose();
        _suspensionTimer = null;
        lock (_gate)
        {
            if (!_suspended || _quit) return;
            _suspended = false;
            if (_sessionId is not null && Stopwatch.GetElapsedTime(_suspendedAtTimestamp).TotalSeconds >= _sessionTimeout) EndSession(_suspendedAt);
            if (_sessionId is null) OpenSession();
        }
    }

    // The callers below hold the lock.

    private void OpenSession()
    {
        _sessionNumber = NextSessionNumber();
        _sessionId = EventIds.New();
        _sessionStart = _timing.RealtimePrecise;
        _sessionStartTs = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        _errors.NewSession();
        _refused.Clear();
        Append("user", default);
        Beat(force: true);
    }

    /// <summary>Records the open session's end, its length counted up to <paramref name="endedAt"/> (engine real time).</summary>
    private void EndSession(double endedAt)
    {
        long length = (long)Math.Max(0, Math.Floor(endedAt - _sessionStart));
        var session = Annotations(_sessionStartTs + length);
        Append("session_end", new EventFields(Length: length), session);
        _sessionId = null;
        try
        {
            File.Delete(DataFile(SessionRecord.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, it would give the session a second end at the next start.
            Say(LogLevel.Warning, "GameAnalytics: could not clear the open session's record (" + e.Message + ").");
        }
    }

    private void EndSessionLeftOpen()
    {
        var left = SessionRecord.Read(DataFile(SessionRecord.File));
        if (left is null) return;
        Append("session_end", new EventFields(Length: left.Length),
            new SessionAnnotations(left.UserId, left.SessionId, left.SessionNumber, left.Build, ClientTs(left.StartTs + left.Length)));
        try
        {
            File.Delete(DataFile(SessionRecord.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GameAnalytics: could not clear the record of the session left open (" + e.Message + ").");
        }
    }

    // What the next start needs to end this session if the game ends without doing it: written with the events (at
    // most once a second) and when the game is suspended, so a crash loses at most the time since the last of them.
    private void Beat(bool force)
    {
        if (_sessionId is null) return;
        double now = _suspended ? _suspendedAt : _timing.RealtimePrecise;
        if (!force && now - _lastBeat < MinBeatSeconds) return;
        _lastBeat = _timing.RealtimePrecise;
        long length = (long)Math.Max(0, Math.Floor(now - _sessionStart));
        try
        {
            new SessionRecord(_sessionId, _sessionNumber, UserId, _build, _sessionStartTs, length).Write(DataFile(SessionRecord.File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the length of a session that crashes is at stake.
        }
    }

    private void Append(string category, in EventFields fields) => Append(category, fields, Annotations(DateTimeOffset.UtcNow.ToUnixTimeSeconds()));

    private void Append(string category, in EventFields fields, in SessionAnnotations session)
    {
        string line = EventWriter.Line(category, fields, session, _machine, EventIds.New());
        int lost;
        try
        {
            lost = _store!.Append(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say(LogLevel.Error, "GameAnalytics: could not write the local event log (" + e.Message + "); the " + category + " event was not recorded.");
            return;
        }
        if (lost > 0 && !_storeFullReported)
        {
            _storeFullReported = true;
            Say(LogLevel.Warning, string.Create(CultureInfo.InvariantCulture,
                $"GameAnalytics: the local event store is full ({settings!.maxStoredEvents} events or {settings.maxStoredBytes} bytes) and nothing has taken its events; the oldest unsent ones are dropped to make room for new ones."));
        }
        _uploader?.Notify();
        if (category != "session_end") Beat(force: false);
    }

    private SessionAnnotations Annotations(long machineTs) => new(UserId, _sessionId!, _sessionNumber, _build, ClientTs(machineTs));

    private string UserId => _customId ?? _anonymousId;

    // Fixed as the event is created: this machine's clock moved by the collector's, when the collector has told it.
    private long ClientTs(long machineTs)
    {
        long ts = machineTs + (_uploader?.ClockOffsetSeconds ?? 0);
        return ts is >= 0 and <= MaxClientTs ? ts : Math.Clamp(machineTs, 0, MaxClientTs);
    }

    // From the main thread straight to the log; from another thread at the next frame.
    private void Say(LogLevel level, string message)
    {
        if (_runtime is not null && ReferenceEquals(EngineRuntime.CurrentOrNull, _runtime)) Log.Write(level, message);
        else _reports.Enqueue(new LogEntry(level, message, 0));
    }

    private string? CheckedBuild(string build)
    {
        if (EventRules.BuildProblem(build) is not { } problem) return build;
        Log.Warning("GameAnalytics: the build " + Quote(build) + " is refused (" + problem + "); events are sent without one.");
        return null;
    }

    private string DataFile(string relative) => Path.Combine(_dataPath, relative);

    private int NextSessionNumber()
    {
        string path = DataFile(SessionCountFile);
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
            Say(LogLevel.Warning, "GameAnalytics: could not keep the session count (" + e.Message + ").");
            return previous + 1;
        }
    }

    private static string Quote(string? id) =>
        id is null ? "(none)" : "'" + (id.Length <= 80 ? id : id[..80] + "…") + "'";

    // Without a custom id the machine's identifier is sent only as a hash.
    private static string AnonymousId() =>
        Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(Platform.DeviceUniqueIdentifier)));
}
