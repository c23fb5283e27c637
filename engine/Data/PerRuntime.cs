using System.Runtime.CompilerServices;

namespace Engine.Data;

/// <summary>
/// A value made on first use and kept for the running engine: a new engine runtime (a restart, the next test)
/// makes it again. For the data assets that expose a static instance loaded from resources. Each runtime has its
/// own value, so engines running on different threads never see each other's.
/// </summary>
public sealed class PerRuntime<T> where T : class
{
    private ConditionalWeakTable<EngineRuntime, T> _values = new();

    /// <summary>The value for the current runtime, made with <paramref name="create"/> when there is none yet.</summary>
    public T Get(Func<T> create)
    {
        var runtime = EngineRuntime.Current;
        if (_values.TryGetValue(runtime, out var value)) return value;
        value = create();
        _values.AddOrUpdate(runtime, value);
        return value;
    }

    /// <summary>Forgets every runtime's value so the next <see cref="Get"/> makes it again.</summary>
    public void Reset() => _values = new ConditionalWeakTable<EngineRuntime, T>();
}
