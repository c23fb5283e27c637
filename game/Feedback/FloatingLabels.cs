using Engine.UI;

/// <summary>
/// A fixed pool of short labels that appear at a point in the world, pop, rise and fade. A new label takes a free
/// one, or the oldest; an older label from the same spot, or of the same kind nearby, fades out quickly, so two
/// labels never sit on each other.
/// </summary>
internal sealed class FloatingLabels
{
    private const float MakeWayRadius = 1.5f;
    private const float SameKindRadius = 8f;
    private const float MakeWayAge = 0.8f;
    private const float PopSeconds = 0.12f;
    private const float PopScale = 1.4f;

    private readonly List<UIWorldAnchor> _anchors;
    private readonly UIText?[] _texts;
    private readonly UIOpacity?[] _opacity;
    private readonly Vector3[] _origin;
    private readonly float[] _age;
    private readonly LabelLook?[] _look;

    public FloatingLabels(List<UIWorldAnchor> anchors)
    {
        _anchors = anchors;
        int n = anchors.Count;
        _texts = new UIText?[n];
        _opacity = new UIOpacity?[n];
        _origin = new Vector3[n];
        _age = new float[n];
        _look = new LabelLook?[n];
        for (int i = 0; i < n; i++)
        {
            _texts[i] = anchors[i].GetComponent<UIText>();
            _opacity[i] = anchors[i].GetComponent<UIOpacity>();
            anchors[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>Seconds a label stays; world units it rises meanwhile.</summary>
    public float Lifetime = 1.1f, Rise = 2f;

    /// <summary>Raised with each label's text as it is shown.</summary>
    public event Action<string>? Shown;

    /// <summary>Shows <paramref name="text"/> at <paramref name="at"/> in <paramref name="look"/>; nothing for an empty text or an empty pool.</summary>
    public void Show(string text, Vector3 at, LabelLook look)
    {
        if (text.Length == 0 || _anchors.Count == 0) return;
        int slot = FreeOrOldest();
        for (int i = 0; i < _anchors.Count; i++)
        {
            if (i == slot || !_anchors[i].SceneObject.ActiveSelf) continue;
            // A label already rising from the same spot, or one of the same kind close by (the last step of a
            // chain), makes way: it hurries through its fade.
            float radius = _look[i] == look ? SameKindRadius : MakeWayRadius;
            if (Vector3.DistanceSquared(_origin[i], at) < radius * radius) _age[i] = MathF.Max(_age[i], Lifetime * MakeWayAge);
        }
        _origin[slot] = at;
        _age[slot] = 0f;
        _look[slot] = look;
        if (_texts[slot] is { } label)
        {
            label.Text = text;
            label.color = look.color;
            label.fontSize = look.fontSize;
        }
        var o = _anchors[slot].SceneObject;
        o.SetActive(true);
        Place(slot);
        Shown?.Invoke(text);
    }

    /// <summary>Ages every label by <paramref name="dt"/> seconds and moves, scales and fades it.</summary>
    public void Update(float dt)
    {
        for (int i = 0; i < _anchors.Count; i++)
        {
            if (!_anchors[i].SceneObject.ActiveSelf) continue;
            _age[i] += dt;
            if (_age[i] >= Lifetime)
            {
                _anchors[i].SceneObject.SetActive(false);
                continue;
            }
            Place(i);
        }
    }

    /// <summary>The texts shown now, in pool order.</summary>
    public void Showing(List<string> results)
    {
        for (int i = 0; i < _anchors.Count; i++)
            if (_anchors[i].SceneObject.ActiveSelf && _texts[i] is { } t) results.Add(t.Text);
    }

    /// <summary>Hides every label.</summary>
    public void Clear()
    {
        for (int i = 0; i < _anchors.Count; i++) _anchors[i].SceneObject.SetActive(false);
    }

    private void Place(int i)
    {
        float f = Math.Clamp(_age[i] / Lifetime, 0f, 1f);
        // Fast at first, settling at the top.
        float rise = 1f - (1f - f) * (1f - f);
        _anchors[i].worldPosition = _origin[i] + Vector3.UnitY * (Rise * rise);
        float pop = _age[i] < PopSeconds ? PopScale + (1f - PopScale) * (_age[i] / PopSeconds) : 1f;
        _anchors[i].Transform.LocalScale = new Vector3(pop, pop, 1f);
        if (_opacity[i] is { } opacity) opacity.alpha = f < 0.6f ? 1f : 1f - (f - 0.6f) / 0.4f;
    }

    private int FreeOrOldest()
    {
        int oldest = 0;
        for (int i = 0; i < _anchors.Count; i++)
        {
            if (!_anchors[i].SceneObject.ActiveSelf) return i;
            if (_age[i] > _age[oldest]) oldest = i;
        }
        return oldest;
    }
}
