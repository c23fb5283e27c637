using System.Globalization;
using Engine;
using Sdks;

namespace GameAnalyticsSdk;

/// <summary>
/// The local event log with its acknowledgement: the file of recorded events, oldest first, and the byte offset up
/// to which the collector has taken them. It is bounded: an event that would take the file over its count or size
/// limit first makes room by dropping the oldest events, those already sent first (down to half the limits), then
/// unsent ones, a hundredth of the limits at a time, so that a full store is rewritten once every so many events
/// rather than on every one; no event is dropped while the store is below its limits. Appends come from the game; reads and acknowledgements from the uploader's task.
/// Thread-safe.
/// </summary>
internal sealed class EventStore
{
    private readonly object _gate = new();
    private readonly JsonLinesLog _log;
    private readonly string _ackPath;
    private readonly int _maxEvents;
    private readonly long _maxBytes;
    private long _acknowledged;
    private long _length;
    private int _count;
    // Bytes taken off the front of the file since it was opened: offsets read before a drop are moved by the difference.
    private long _dropped;

    public EventStore(JsonLinesLog log, string ackPath, int maxEvents, long maxBytes)
    {
        _log = log;
        _ackPath = ackPath;
        _maxEvents = Math.Max(1, maxEvents);
        _maxBytes = Math.Max(1, maxBytes);
    }

    public string Path => _log.Path;

    /// <summary>Events in the file, sent or not.</summary>
    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>The file's length in bytes.</summary>
    public long Length
    {
        get { lock (_gate) return _length; }
    }

    /// <summary>The byte offset up to which every event has been taken by the collector (or set aside).</summary>
    public long Acknowledged
    {
        get { lock (_gate) return _acknowledged; }
    }

    /// <summary>Reads what is stored; call once before anything else. Throws on I/O errors.</summary>
    public void Open()
    {
        lock (_gate)
        {
            _count = _log.ReadAll().Count;
            _length = File.Exists(_log.Path) ? new FileInfo(_log.Path).Length : 0;
            _acknowledged = Math.Min(ReadAcknowledged(), _length);
        }
    }

    /// <summary>
    /// Appends one event, first dropping the oldest when it would not fit; the number of unsent events dropped for it.
    /// Throws on I/O errors, and then nothing was appended.
    /// </summary>
    public int Append(string line)
    {
        lock (_gate)
        {
            long size = System.Text.Encoding.UTF8.GetByteCount(line) + 1;
            int lost = 0;
            if (_count + 1 > _maxEvents || _length + size > _maxBytes) lost = MakeRoom(size);
            _length = _log.Append(line);
            _count++;
            return lost;
        }
    }

    /// <summary>Up to <paramref name="max"/> unsent events, with what <see cref="Acknowledge"/> needs to take them off.</summary>
    public List<string> ReadUnsent(int max, out Mark mark)
    {
        lock (_gate)
        {
            // A file shorter than what was acknowledged was replaced: what it holds now has never been sent.
            if (File.Exists(_log.Path) && new FileInfo(_log.Path).Length < _acknowledged) SetAcknowledged(0);
            var lines = _log.Read(_acknowledged, max, out long end);
            mark = new Mark(end, _dropped);
            return lines;
        }
    }

    /// <summary>Marks everything before <paramref name="mark"/> as taken; the events dropped meanwhile are accounted for.</summary>
    public void Acknowledge(Mark mark)
    {
        lock (_gate)
        {
            long end = mark.End - (_dropped - mark.Dropped);
            if (end > _acknowledged) SetAcknowledged(end);
        }
    }

    /// <summary>Where a read ended, in the file as it was then.</summary>
    public readonly record struct Mark(long End, long Dropped);

    private int MakeRoom(long size)
    {
        byte[] data = File.ReadAllBytes(_log.Path);
        var starts = new List<long>(_count + 1);
        long at = 0;
        for (long i = 0; i < data.Length; i++)
        {
            if (data[i] != (byte)'\n') continue;
            if (i > at) starts.Add(at);
            at = i + 1;
        }
        if (at < data.Length) starts.Add(at);
        int count = starts.Count;
        long length = data.Length;
        int first = 0, lost = 0;
        long Start(int line) => line < count ? starts[line] : length;
        // Sent events go in a batch; unsent ones only as far as the new event needs.
        while (first < count && Start(first + 1) <= _acknowledged && (count - first + 1 > _maxEvents / 2 || length - Start(first) + size > _maxBytes / 2)) first++;
        // What may remain before the new event, when unsent ones must go.
        int keepEvents = _maxEvents - Math.Max(1, _maxEvents / 100);
        long keepBytes = _maxBytes - Math.Max(size, _maxBytes / 100);
        bool over = first < count && (count - first + 1 > _maxEvents || length - Start(first) + size > _maxBytes);
        while (over && first < count && (count - first > keepEvents || length - Start(first) > keepBytes))
        {
            if (Start(first) >= _acknowledged) lost++;
            first++;
        }
        long cut = Start(first);
        if (cut == 0) return 0;
        AtomicFile.WriteAllBytes(_log.Path, data.AsSpan((int)cut));
        _dropped += cut;
        _length = data.Length - cut;
        _count = count - first;
        SetAcknowledged(Math.Max(0, _acknowledged - cut));
        return lost;
    }

    private void SetAcknowledged(long offset)
    {
        _acknowledged = offset;
        // Unrecorded, the acknowledgement is only late: events may be sent twice after a restart, none is lost.
        try
        {
            AtomicFile.WriteAllText(_ackPath, offset.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AckWriteFailed?.Invoke(e);
        }
    }

    /// <summary>Told when the acknowledgement could not be written (on the thread that acknowledged).</summary>
    public event Action<Exception>? AckWriteFailed;

    private long ReadAcknowledged()
    {
        try
        {
            if (File.Exists(_ackPath) && long.TryParse(File.ReadAllText(_ackPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long offset))
                return offset;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
    }
}
