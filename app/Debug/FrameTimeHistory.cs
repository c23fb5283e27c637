namespace Convoy.App.Debug;

/// <summary>
/// The last frames' times for the debug panel, in milliseconds, in a ring. Figures cover only the frames measured
/// so far, so a panel opened a moment ago shows its first frames' real figures rather than an average diluted by
/// empty slots.
/// </summary>
internal sealed class FrameTimeHistory
{
    private readonly float[] _milliseconds;
    private int _next;

    public FrameTimeHistory(int capacity) => _milliseconds = new float[capacity];

    /// <summary>The ring; the measured entries are <see cref="Count"/> of them starting at <see cref="Oldest"/>.</summary>
    public float[] Values => _milliseconds;

    /// <summary>Frames measured, up to the capacity.</summary>
    public int Count { get; private set; }

    /// <summary>Index of the oldest measured frame: 0 until the ring is full, then the next to be overwritten.</summary>
    public int Oldest => Count < _milliseconds.Length ? 0 : _next;

    public void Record(float seconds)
    {
        _milliseconds[_next] = seconds * 1000f;
        _next = (_next + 1) % _milliseconds.Length;
        if (Count < _milliseconds.Length) Count++;
    }

    /// <summary>Mean and longest frame of the measured ones; both 0 before the first.</summary>
    public (float Average, float Worst) Figures()
    {
        float sum = 0f, worst = 0f;
        for (int i = 0; i < Count; i++)
        {
            float t = _milliseconds[(Oldest + i) % _milliseconds.Length];
            sum += t;
            worst = MathF.Max(worst, t);
        }
        return Count == 0 ? (0f, 0f) : (sum / Count, worst);
    }
}
