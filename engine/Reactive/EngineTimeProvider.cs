using R3;

namespace Engine.Reactive;

/// <summary>
/// A time provider whose clock is the engine's game time, so R3's timers (<c>Timer</c>, <c>Interval</c>,
/// <c>Delay</c>) fire at their exact engine times on the loop's thread. Timers may be created and changed from
/// any thread; their callbacks run only when the loop advances the clock, in due order, with the clock set to
/// each timer's due time while its callback runs. A callback that throws is reported to R3's
/// unhandled-exception handler; a periodic timer keeps running.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private const double Tolerance = 1e-6;

    private readonly object _gate = new();
    private readonly List<EngineTimer> _timers = new();
    private readonly DateTimeOffset _epoch;
    private double _now;

    /// <param name="epoch">The wall-clock time that engine time 0 stands for.</param>
    /// <param name="start">The engine time to start at.</param>
    public EngineTimeProvider(DateTimeOffset epoch, double start = 0)
    {
        _epoch = epoch;
        _now = start;
    }

    /// <summary>Engine seconds as this provider sees them.</summary>
    public double Now
    {
        get
        {
            lock (_gate) return _now;
        }
    }

    /// <summary>Timers waiting to fire.</summary>
    public int ActiveTimerCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var t in _timers)
                    if (t.Due < double.PositiveInfinity) n++;
                return n;
            }
        }
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => (long)(Now * TimeSpan.TicksPerSecond);

    public override DateTimeOffset GetUtcNow() => _epoch + TimeSpan.FromTicks(GetTimestamp());

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new EngineTimer(this, callback, state);
        lock (_gate) _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Moves the clock to <paramref name="time"/> (engine seconds), firing every timer due by then; the loop calls this once per frame.</summary>
    public void AdvanceTo(double time)
    {
        while (true)
        {
            EngineTimer? next = null;
            lock (_gate)
            {
                for (int i = 0; i < _timers.Count; i++)
                {
                    var t = _timers[i];
                    if (t.Due <= time + Tolerance && (next is null || t.Due < next.Due)) next = t;
                }
                if (next is null)
                {
                    if (time > _now) _now = time;
                    return;
                }
                if (next.Due > _now) _now = next.Due;
                next.Due = next.Period > 0 ? next.Due + next.Period : double.PositiveInfinity;
            }
            try
            {
                next.Callback(next.State);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler()(e);
            }
        }
    }

    private bool Change(EngineTimer timer, TimeSpan dueTime, TimeSpan period)
    {
        lock (_gate)
        {
            if (timer.Disposed) return false;
            timer.Due = dueTime == Timeout.InfiniteTimeSpan ? double.PositiveInfinity : _now + Math.Max(0, dueTime.TotalSeconds);
            timer.Period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? 0 : period.TotalSeconds;
            return true;
        }
    }

    private void Remove(EngineTimer timer)
    {
        lock (_gate)
        {
            timer.Disposed = true;
            _timers.Remove(timer);
        }
    }

    private sealed class EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public readonly TimerCallback Callback = callback;
        public readonly object? State = state;
        public double Due = double.PositiveInfinity;
        public double Period;
        public bool Disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period) => owner.Change(this, dueTime, period);

        public void Dispose() => owner.Remove(this);

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
