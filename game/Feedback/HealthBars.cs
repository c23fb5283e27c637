using Engine.UI;

/// <summary>
/// A small bar over every enemy that has lost hit points and still has some, drawn over the world so it always
/// faces the camera. One bar per registered enemy, copied from a prototype as the formation registers.
/// </summary>
internal sealed class HealthBars
{
    private readonly UIWorldAnchor _prototype;
    private readonly List<UIWorldAnchor> _bars = new(24);
    private readonly List<UIImage?> _fills = new(24);

    public HealthBars(UIWorldAnchor prototype)
    {
        _prototype = prototype;
        prototype.SceneObject.SetActive(false);
    }

    /// <summary>Height of a bar above its enemy's piece, in world units.</summary>
    public Vector3 Offset = new(0f, 3f, 0f);

    /// <summary>Brings one bar per enemy up to date: shown and filled for the damaged living, hidden for the rest.</summary>
    public void Update(List<EnemyBase> enemies)
    {
        while (_bars.Count < enemies.Count)
        {
            var copy = SceneObject.Instantiate(_prototype.SceneObject, _prototype.Transform.Parent);
            copy.Name = _prototype.SceneObject.Name + " " + _bars.Count;
            var anchor = copy.GetComponent<UIWorldAnchor>()!;
            _bars.Add(anchor);
            _fills.Add(copy.Transform.Find("Fill")?.SceneObject.GetComponent<UIImage>());
        }
        for (int i = 0; i < _bars.Count; i++)
        {
            var piece = i < enemies.Count ? enemies[i].piece : null;
            bool show = piece is not null && piece.Exists && piece.SceneObject.ActiveInHierarchy && piece.IsAlive() && piece._currentHitpoints < piece._hitPoints;
            var bar = _bars[i];
            bar.SceneObject.SetActive(show);
            if (!show) continue;
            bar.worldPosition = piece!.Transform.Position + Offset;
            if (_fills[i] is { } fill) fill.FillAmount = piece._currentHitpoints / (float)Math.Max(piece._hitPoints, 1);
        }
    }

    /// <summary>How full the bar over enemy <paramref name="index"/> is drawn (registration order); none while it shows no bar.</summary>
    public float? ShownFill(int index)
    {
        if (index >= _bars.Count || !_bars[index].SceneObject.ActiveSelf) return null;
        return _fills[index] is { } fill ? fill.FillAmount : null;
    }

    /// <summary>The bar of enemy <paramref name="index"/> (registration order), or none before it has one.</summary>
    public UIWorldAnchor? Bar(int index) => index < _bars.Count ? _bars[index] : null;
}
