using R3;

namespace Engine.Reactive;

/// <summary>
/// Messages by type over R3 subjects: <see cref="Publish{T}"/> reaches the current receivers of exactly
/// <typeparamref name="T"/> synchronously. A subscriber that throws is reported to R3's unhandled-exception
/// handler and stays subscribed. Thread-safe; deliveries run on the publishing thread.
/// </summary>
public sealed class MessageBroker : IMessageBroker, IDisposable
{
    private readonly object _gate = new();
    private readonly Dictionary<Type, object> _subjects = new();
    private bool _disposed;

    /// <summary>The process-wide broker. Replaced by a fresh one when the runtime that owns R3's defaults (<see cref="ReactiveSystem"/>) is disposed.</summary>
    public static MessageBroker Default { get; private set; } = new();

    public void Publish<T>(T message)
    {
        Subject<T>? subject;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_subjects.TryGetValue(typeof(T), out var found)) return;
            subject = (Subject<T>)found;
        }
        subject.OnNext(message);
    }

    public Observable<T> Receive<T>()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_subjects.TryGetValue(typeof(T), out var found))
            {
                found = new Subject<T>();
                _subjects.Add(typeof(T), found);
            }
            return ((Subject<T>)found).AsObservable();
        }
    }

    /// <summary>Completes every stream and refuses further use.</summary>
    public void Dispose()
    {
        List<IDisposable> subjects;
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            subjects = new List<IDisposable>(_subjects.Count);
            foreach (var s in _subjects.Values) subjects.Add((IDisposable)s);
            _subjects.Clear();
        }
        foreach (var s in subjects) s.Dispose();
    }

    internal static void ResetDefault()
    {
        var old = Default;
        Default = new MessageBroker();
        old.Dispose();
    }
}
