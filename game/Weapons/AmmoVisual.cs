using Engine.UI;

/// <summary>One slot of the weapon queue: shows the icon of one weapon index out of a set.</summary>
public sealed class AmmoVisual : Behaviour
{
    [Authored] private SceneObject[] _visuals = Array.Empty<SceneObject>();
    [Authored] private List<UIImage> _sprite = new();
    private int _idx;

    public void SetVisual(int idx)
    {
        for (int i = 0; i < _visuals.Length; i++) _visuals[i].SetActive(i == idx);
        _idx = idx;
    }

    public void SetAlpha(float a)
    {
        var image = _sprite[_idx];
        image.color = image.color.WithAlpha(a);
    }

    public int Idx() => _idx;
}
