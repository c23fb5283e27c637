namespace Engine;

/// <summary>The lines the running engine has logged, kept in order (a bounded ring, newest last).</summary>
public sealed class LogCapture
{
    private readonly List<LogEntry> _entries = new();
    private readonly int _capacity;

    public LogCapture(int capacity = 100_000) => _capacity = capacity;

    public IReadOnlyList<LogEntry> Entries => _entries;

    internal void Add(LogEntry entry)
    {
        if (_entries.Count >= _capacity) _entries.RemoveRange(0, _capacity / 10);
        _entries.Add(entry);
    }

    public void Clear() => _entries.Clear();

    /// <summary>The messages in order, optionally only those of one level.</summary>
    public List<string> Messages(LogLevel? level = null)
    {
        var list = new List<string>(_entries.Count);
        foreach (var e in _entries)
            if (level is null || e.Level == level) list.Add(e.Message);
        return list;
    }

    public bool Contains(string message)
    {
        foreach (var e in _entries)
            if (e.Message == message) return true;
        return false;
    }

    public bool ContainsPrefix(string prefix)
    {
        foreach (var e in _entries)
            if (e.Message.StartsWith(prefix, StringComparison.Ordinal)) return true;
        return false;
    }
}
