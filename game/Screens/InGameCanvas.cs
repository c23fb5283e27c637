/// <summary>The in-game screen: shows the tutorial hint for a while after it appears, then fades it out.</summary>
public sealed class InGameCanvas : Behaviour
{
    [Serializable]
    public sealed class TutorialShow
    {
        public float showDuration;
        public float fadeDuration;
    }

    [Authored] private UIFade _tutorialFade = null!;
    [Authored] private TutorialShow _tutorial = new();

    protected override void OnActivate() => StartRoutine(TutorialRoutine());

    private IEnumerator TutorialRoutine()
    {
        yield return new WaitSeconds(_tutorial.showDuration);
        // The fade runs on the hint's own component so it survives this routine.
        _tutorialFade.StartRoutine(_tutorialFade.FadeRoutine(_tutorial.fadeDuration));
    }
}
