/// <summary>
/// The in-game screen: shows the tutorial hint for a while after it appears, then fades it out; the first
/// drag (or aiming key or stick) fades it at once, quickly, so the hint never covers the arc the player is aiming with.
/// </summary>
public sealed class InGameCanvas : Behaviour
{
    [Serializable]
    public sealed class TutorialShow
    {
        public float showDuration;
        public float fadeDuration;

        /// <summary>The fade when the player starts dragging before the hint's time is up.</summary>
        public float dragFadeDuration = 0.2f;
    }

    [Authored] private UIFade _tutorialFade = null!;
    [Authored] private TutorialShow _tutorial = new();
    [Authored] private PlayerInput? _input;
    /// <summary>The first-time coach, whose lines replace the hint while it teaches. Default none.</summary>
    [Authored] private FirstTimeCoach? _coach;

    protected override void OnActivate() => StartRoutine(TutorialRoutine());

    private IEnumerator TutorialRoutine()
    {
        if (_coach is { IsCoaching: true })
        {
            // The coach's lines take the hint's place.
            _tutorialFade.SceneObject.SetActive(false);
            yield break;
        }
        // The screen is still appearing (the hint not yet active), and the press that started the level may read as
        // held in this frame when its release came with it: the hint's time starts with the next frame.
        yield return null;
        float fade = _tutorial.fadeDuration;
        for (float timer = 0f; timer < _tutorial.showDuration; timer += GameTime.DeltaTime)
        {
            // An aim by keys or stick counts as a drag; the key that started the level does not.
            if ((_input is not null && _input.IsTouching()) || GameManager.Instance is { CurrentState: GameManager.GameState.PlayerAim })
            {
                fade = _tutorial.dragFadeDuration;
                break;
            }
            yield return null;
        }
        // The fade runs on the hint's own component so it survives this routine.
        _tutorialFade.StartRoutine(_tutorialFade.FadeRoutine(fade));
    }
}
