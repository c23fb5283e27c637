using Engine.UI;

/// <summary>
/// The convoy's hit points as the fill of a bar image, set at once or animated, and, once the game has told it the
/// full hit points (<see cref="SetMax"/>), as a number that counts down with the fill ("14/20"), so the bar still
/// reads when it is nearly empty.
/// </summary>
public sealed class HitPointsUI : Behaviour
{
    [Authored] private UIImage _bar = null!;

    /// <summary>The label that shows the hit points as a number, or none.</summary>
    [Authored] internal UIText? _number;

    /// <summary>The number's text: {0} the hit points left, {1} the full hit points.</summary>
    [Authored] internal string _numberFormat = "{0}/{1}";

    private NumberTexts? _texts;
    private int _max;

    public void SetFill(float v)
    {
        _bar.FillAmount = v;
        ShowNumber();
    }

    /// <summary>The convoy's full hit points, which the number counts from.</summary>
    public void SetMax(int max)
    {
        if (max == _max) return;
        _max = max;
        // The full hit points stay for the scene, so only the number left is formatted as it changes.
        _texts = max > 0 ? new NumberTexts(_numberFormat.Replace("{1}", max.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)) : null;
        ShowNumber();
    }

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
            ShowNumber();
            yield return null;
        }
        _bar.FillAmount = to;
        ShowNumber();
    }

    private void ShowNumber()
    {
        if (_number is null || _texts is null) return;
        _number.Text = _texts[(int)MathF.Round(_bar.FillAmount * _max)];
    }
}
