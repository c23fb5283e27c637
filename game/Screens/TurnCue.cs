using Engine.UI;

/// <summary>
/// Says "YOUR TURN" for a moment when the enemies' turn is over and the gun is the player's again, just under the
/// convoy's bar, where the eye is after the enemies' hits and away from the formation. It fades out by itself, and at
/// once when the player starts aiming, so it never sits beside the arc. A sound on the cue's object plays as it appears.
/// </summary>
public sealed class TurnCue : Behaviour
{
    [Authored] private SceneObject _cue = null!;
    [Authored] private UIOpacity _opacity = null!;
    /// <summary>Seconds the cue shows in full before it fades.</summary>
    [Authored] private float _showDuration = 1.2f;
    [Authored] private float _fadeDuration = 0.4f;
    /// <summary>The fade once the player starts aiming.</summary>
    [Authored] private float _aimFadeDuration = 0.12f;

    private GameManager.GameState _seen = GameManager.GameState.None;
    private float _age = -1f;
    private float _fade;

    protected override void OnActivate()
    {
        _seen = GameManager.Instance?.CurrentState ?? GameManager.GameState.None;
        Hide();
    }

    protected override void OnUpdate()
    {
        var state = GameManager.Instance?.CurrentState ?? GameManager.GameState.None;
        if (state != _seen)
        {
            if (state == GameManager.GameState.PlayerStart && _seen == GameManager.GameState.EnemyShoot) Show();
            else if (_age >= 0f && state != GameManager.GameState.PlayerStart) Fade(state == GameManager.GameState.PlayerAim ? _aimFadeDuration : 0f);
            _seen = state;
        }
        if (_age < 0f) return;
        _age += GameTime.DeltaTime;
        float fadeAge = _age - _showDuration;
        if (fadeAge >= _fade)
        {
            Hide();
            return;
        }
        _opacity.alpha = fadeAge <= 0f ? 1f : 1f - fadeAge / _fade;
    }

    private void Show()
    {
        _age = 0f;
        _fade = _fadeDuration;
        _opacity.alpha = 1f;
        _cue.SetActive(true);
    }

    // Starts the fade now, over duration (none: gone at once).
    private void Fade(float duration)
    {
        if (duration <= 0f)
        {
            Hide();
            return;
        }
        float alpha = _opacity.alpha;
        _fade = duration / MathF.Max(alpha, 0.01f);
        _age = _showDuration + _fade * (1f - alpha);
    }

    private void Hide()
    {
        _age = -1f;
        _cue.SetActive(false);
    }
}
