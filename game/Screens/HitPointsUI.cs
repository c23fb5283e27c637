using Engine.UI;

/// <summary>The convoy's hit points as the fill of a bar image, set at once or animated.</summary>
public sealed class HitPointsUI : Behaviour
{
    [Authored] private UIImage _bar = null!;

    public void SetFill(float v) => _bar.FillAmount = v;

    /// <summary>Animates the bar from <paramref name="from"/>/max to <paramref name="to"/>/max over <paramref name="duration"/> seconds.</summary>
    public void AnimateChange(float from, float to, float max, float duration)
    {
        float reciprocal = 1f / max;
        StartRoutine(ChangeRoutine(from * reciprocal, to * reciprocal, duration));
    }

    private IEnumerator ChangeRoutine(float from, float to, float duration)
    {
        float timer = 0f;
        while (timer < duration)
        {
            timer += GameTime.DeltaTime;
            _bar.FillAmount = Maths.Lerp(from, to, timer / duration);
            yield return null;
        }
        _bar.FillAmount = to;
    }
}
