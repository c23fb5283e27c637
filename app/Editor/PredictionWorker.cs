using System.Collections.Concurrent;
using System.Diagnostics;
using Convoy.Playtest;

namespace Convoy.App.Editor;

/// <summary>
/// Predicts levels' difficulty one at a time on a background thread of its own, below the frame's priority, so the
/// editor keeps its frame rate. The main thread says which levels it wants now, most wanted first (<see cref="Want"/>);
/// work on a level no longer wanted is cancelled, and each finished prediction is kept by its key, so a level seen
/// again (a neighbour, an undone change) is not played twice. <see cref="Want"/>, <see cref="Update"/> and
/// <see cref="Find"/> belong to the main thread.
/// </summary>
internal sealed class PredictionWorker : IDisposable
{
    private readonly int _attempts;
    private readonly int _seed;
    private readonly Dictionary<string, Outcome> _done = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Key, Outcome Outcome)> _finished = new();
    private List<Request> _wanted = [];
    private (Request Request, CancellationTokenSource Cancel, Thread Thread)? _running;
    private readonly List<Thread> _threads = new();
    private int _stopped;

    public PredictionWorker(int attempts = DifficultyPrediction.DefaultAttempts, int seed = 1)
    {
        _attempts = attempts;
        _seed = seed;
    }

    /// <summary>One level to predict: <paramref name="Key"/> names its content and place (see <see cref="KeyOf"/>).</summary>
    public readonly record struct Request(string Key, LevelDef[] Levels, int Index);

    /// <summary>A finished prediction, or why there is none, and how long it took.</summary>
    public sealed record Outcome(DifficultyPrediction? Prediction, string? Problem, double Seconds);

    /// <summary>The key of level <paramref name="index"/> with the file text <paramref name="text"/>: what its prediction depends on.</summary>
    public static string KeyOf(int index, string text) => index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n" + text;

    /// <summary>How many predictions were stopped before their end because their level changed.</summary>
    public int Stopped => Volatile.Read(ref _stopped);

    /// <summary>The key being played now, if any.</summary>
    public string? Running => _running?.Request.Key;

    /// <summary>Nothing wanted is left to play and no thread of the worker is still running (a cancelled one winds down at the next turn).</summary>
    public bool Idle => _running is null && _wanted.TrueForAll(r => _done.ContainsKey(r.Key)) && !_threads.Exists(t => t.IsAlive);

    /// <summary>Replaces what is wanted; the work in progress goes on only while it is the most wanted level not yet predicted.</summary>
    public void Want(IReadOnlyList<Request> requests)
    {
        _wanted = [.. requests];
        string? first = _wanted.Find(r => !_done.ContainsKey(r.Key)).Key;
        if (_running is { } running && running.Request.Key != first)
        {
            running.Cancel.Cancel();
            _running = null;
        }
        Update();
    }

    /// <summary>Takes in what finished and starts the next wanted level; call every frame.</summary>
    public void Update()
    {
        while (_finished.TryDequeue(out var item))
        {
            // A level no longer wanted may still have finished just before its cancellation was seen.
            if (!_wanted.Exists(r => r.Key == item.Key)) continue;
            _done[item.Key] = item.Outcome;
            if (_running?.Request.Key == item.Key) _running = null;
        }
        if (_running is not null) return;
        foreach (var request in _wanted)
        {
            if (_done.ContainsKey(request.Key)) continue;
            Start(request);
            return;
        }
    }

    public Outcome? Find(string key) => _done.GetValueOrDefault(key);

    private void Start(Request request)
    {
        var cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var thread = new Thread(() => Predict(request, token))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Difficulty prediction",
        };
        _running = (request, cancel, thread);
        _threads.RemoveAll(t => !t.IsAlive);
        _threads.Add(thread);
        thread.Start();
    }

    // On the worker's thread: its own headless engines, nothing shared with the frame but the queue.
    private void Predict(Request request, CancellationToken cancel)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            var prediction = DifficultyPrediction.Run(request.Levels, request.Index, _attempts, _seed, cancel);
            _finished.Enqueue((request.Key, new Outcome(prediction, null, clock.Elapsed.TotalSeconds)));
        }
        catch (OperationCanceledException)
        {
            Interlocked.Increment(ref _stopped);
        }
        catch (Exception e) when (e is InvalidOperationException or Engine.Data.AuthoredDataException or IOException)
        {
            _finished.Enqueue((request.Key, new Outcome(null, e.Message, clock.Elapsed.TotalSeconds)));
        }
    }

    public void Dispose()
    {
        _running?.Cancel.Cancel();
        _running = null;
    }
}
