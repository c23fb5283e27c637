using Engine.UI;

/// <summary>The current and next weapon icons; when a turn ends the next icon flies into the current slot.</summary>
public sealed class WeaponQueueVisual : Behaviour
{
    [Authored] private AmmoVisual _nextAmmo = null!;
    [Authored] private AmmoVisual _currentAmmo = null!;
    [Authored] private AmmoVisual _animatedAmmo = null!;
    public float animationTime = 0.5f;
    public float animationAlphaStart = 0.19607843f;
    public float animationAlphaEnd = 1f;

    // HUD slots are laid out by their rectangles; slots without one (a world-space queue) move by transform.
    private UIRect? _nextRect;
    private UIRect? _currentRect;
    private UIRect? _flyingRect;

    protected override void OnCreate()
    {
        _animatedAmmo.SceneObject.SetActive(false);
        _nextRect = _nextAmmo.GetComponent<UIRect>();
        _currentRect = _currentAmmo.GetComponent<UIRect>();
        _flyingRect = _animatedAmmo.GetComponent<UIRect>();
    }

    public void SetQueue(int current, int next)
    {
        _currentAmmo.SetVisual(current);
        _nextAmmo.SetVisual(next);
    }

    /// <summary>Animates the next weapon into the current slot; <paramref name="idx"/> becomes the new next weapon.</summary>
    public void PushQueue(int idx) => StartRoutine(AnimationRoutine(idx));

    private IEnumerator AnimationRoutine(int idx)
    {
        int k = _nextAmmo.Idx();
        _animatedAmmo.SetVisual(k);
        _animatedAmmo.SceneObject.SetActive(true);
        _currentAmmo.SetVisual(k);
        _currentAmmo.SceneObject.SetActive(false);
        _nextAmmo.SetVisual(idx);
        float timer = 0f;
        while (timer < animationTime)
        {
            timer += GameTime.DeltaTime;
            float f = Maths.Clamp01(timer / animationTime);
            // The slots are read every frame so the flight follows slots that move (a resized window).
            if (_nextRect is not null && _currentRect is not null && _flyingRect is not null)
                _flyingRect.anchoredPosition = Vector2.Lerp(_nextRect.anchoredPosition, _currentRect.anchoredPosition, f);
            else
                _animatedAmmo.Transform.Position = Vector3.Lerp(_nextAmmo.Transform.Position, _currentAmmo.Transform.Position, f);
            _animatedAmmo.Transform.LocalScale = Vector3.Lerp(_nextAmmo.Transform.LocalScale, _currentAmmo.Transform.LocalScale, f);
            _animatedAmmo.SetAlpha(animationAlphaStart + (animationAlphaEnd - animationAlphaStart) * f);
            yield return null;
        }
        _animatedAmmo.SceneObject.SetActive(false);
        _currentAmmo.SceneObject.SetActive(true);
    }
}
