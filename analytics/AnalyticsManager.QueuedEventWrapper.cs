namespace Quarvel.Analytics;

public sealed partial class AnalyticsManager
{
    /// <summary>One deferred event: publishing it on the manager that reported it.</summary>
    public sealed class QueuedEventWrapper
    {
        private readonly Action _action;

        public QueuedEventWrapper(Action action) => _action = action;

        public void Send() => _action();
    }
}
