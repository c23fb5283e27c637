namespace Engine.Data;

/// <summary>
/// A value made on first use and kept for the running engine: a new engine runtime (a restart, the next test)
/// makes it again. For the data assets that expose a static instance loaded from resources. Main thread only.
/// </summary>
public sealed class PerRuntime<T> where T : class
{
    private T? _value;
    private EngineRuntime? _runtime;

    /// <summary>The value for the current runtime, made with <paramref name="create"/> when there is none yet.</summary>
    public T Get(Func<T> create)
    {
        var runtime = EngineRuntime.Current;
        if (_value is null || !ReferenceEquals(_runtime, runtime))
        {
            _value = create();
            _runtime = runtime;
        }
        return _value;
    }

    /// <summary>Forgets the value so the next <see cref="Get"/> makes it again.</summary>
    public void Reset()
    {
        _value = null;
        _runtime = null;
    }
}
