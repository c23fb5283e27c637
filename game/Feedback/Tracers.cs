/// <summary>
/// A fixed pool of streaks that fly from an enemy's muzzle to the convoy: each one is a long glowing mesh turned
/// along its path, shown for the flight and hidden when it arrives.
/// </summary>
internal sealed class Tracers
{
    private readonly List<SceneObject> _pool;
    private readonly Vector3[] _from;
    private readonly Vector3[] _to;
    private readonly float[] _age;

    public Tracers(List<SceneObject> pool)
    {
        _pool = pool;
        _from = new Vector3[pool.Count];
        _to = new Vector3[pool.Count];
        _age = new float[pool.Count];
        foreach (var t in pool) t.SetActive(false);
    }

    /// <summary>Seconds from muzzle to target.</summary>
    public float FlightSeconds = 0.16f;

    /// <summary>Starts a streak from <paramref name="from"/> to <paramref name="to"/>; nothing with an empty pool.</summary>
    public void Fire(Vector3 from, Vector3 to)
    {
        if (_pool.Count == 0) return;
        int slot = 0;
        for (int i = 0; i < _pool.Count; i++)
        {
            if (!_pool[i].ActiveSelf) { slot = i; break; }
            if (_age[i] > _age[slot]) slot = i;
        }
        _from[slot] = from;
        _to[slot] = to;
        _age[slot] = 0f;
        _pool[slot].SetActive(true);
        Place(slot);
    }

    public void Update(float dt)
    {
        for (int i = 0; i < _pool.Count; i++)
        {
            if (!_pool[i].ActiveSelf) continue;
            _age[i] += dt;
            if (_age[i] >= FlightSeconds) _pool[i].SetActive(false);
            else Place(i);
        }
    }

    /// <summary>Streaks in flight now.</summary>
    public int Flying
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _pool.Count; i++) if (_pool[i].ActiveSelf) n++;
            return n;
        }
    }

    private void Place(int i)
    {
        Vector3 path = _to[i] - _from[i];
        if (path.LengthSquared() < 1e-6f) return;
        float f = FlightSeconds > 0f ? Math.Clamp(_age[i] / FlightSeconds, 0f, 1f) : 1f;
        _pool[i].Transform.SetPositionAndRotation(_from[i] + path * f, Rotations.LookRotation(path));
    }
}
