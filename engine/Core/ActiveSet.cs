namespace Engine;

/// <summary>
/// The members a system walks every frame, in the order they joined. Members may leave while the system
/// walks the set (an animation deactivating another animated object): the slot is cleared and the set
/// compacts after the walk, so nobody is skipped or visited twice. Main thread only.
/// </summary>
internal sealed class ActiveSet<T> where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    /// <summary>The member at <paramref name="index"/>; none for a member that left during this walk.</summary>
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = _items.IndexOf(item);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void BeginWalk() => _walking++;

    public void EndWalk()
    {
        if (--_walking > 0 || !_holes) return;
        _holes = false;
        _items.RemoveAll(static x => x is null);
    }
}
