/*
 * Collects initialisation requests and settles them together at the end of a later frame. Init
 * only queues the callback and notes the frame; EndOfFrame then finds the settings, decides
 * IsInitialized and runs the callbacks. ActivateApp depends on that result and appends one JSON
 * line to the local event log.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Data;
using Newtonsoft.Json;
using Sdks;

namespace FacebookSdk;

/// <summary>The Facebook SDK's state in one running engine; <see cref="Facebook"/> is its public face.</summary>
public sealed class FacebookService : EngineSystem
{
    internal const string EventLogFile = "Facebook/events.jsonl";

    private readonly List<Action> _pendingCallbacks = new();
    /// <summary>
    /// Frame of the oldest unsettled request, or -1 when none is waiting.
    /// </summary>
    private int _requestFrame = -1;

    /// <summary>The settings to use; loaded from resources on the first initialisation when none is set.</summary>
    public FacebookSettings? Settings { get; set; }

    public bool IsInitialized { get; private set; }

    internal void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        _pendingCallbacks.Add(onInitComplete);
        // Further calls during the wait keep the first frame, so they share its completion and do
        // not postpone it.
        if (_requestFrame < 0) _requestFrame = EngineRuntime.Current.Timing.FrameCount;
    }

    internal void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Facebook: ActivateApp ignored: the SDK is not initialised.");
            return;
        }
        var text = new StringBuilder(128);
        // The writer's default formatting adds no line breaks, which Append would reject.
        using (var writer = new JsonTextWriter(new StringWriter(text, CultureInfo.InvariantCulture)))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("event");
            writer.WriteValue("activate_app");
            writer.WritePropertyName("app_id");
            writer.WriteValue(Settings!.appId);
            writer.WritePropertyName("client_ts");
            writer.WriteValue(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            writer.WriteEndObject();
        }
        try
        {
            new JsonLinesLog(Path.Combine(Platform.PersistentDataPath, EventLogFile)).Append(text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Facebook: could not write the local event log (" + e.Message + "); the app activation was not recorded.");
        }
    }

    protected override void EndOfFrame()
    {
        // A request made in frame 100 is passed over at the end of frame 100 and settled at the
        // end of frame 101.
        if (_requestFrame < 0 || EngineRuntime.Current.Timing.FrameCount <= _requestFrame) return;
        _requestFrame = -1;
        Settings ??= LoadSettings();
        // Decided anew for each settled request; missing settings or a blank id give false.
        IsInitialized = !string.IsNullOrWhiteSpace(Settings?.appId);
        // Copied and cleared before the loop, so a callback that calls Init queues a new request
        // without changing the list being walked.
        var callbacks = _pendingCallbacks.ToArray();
        _pendingCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            // A callback that throws is logged and the remaining ones still run.
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    private static FacebookSettings? LoadSettings() => Resources.Load<FacebookSettings>(FacebookSettings.ResourcePath);
}
