/// <summary>Owns the three screens and hands the end screen the game's next-level and try-again actions.</summary>
public sealed class UserInterface : Behaviour
{
    public SceneObject startCanvas = null!;
    public SceneObject inGameCanvas = null!;
    public SceneObject endCanvas = null!;
    private EndCanvas? _endCanvas;

    protected override void OnCreate()
    {
        startCanvas.SetActive(false);
        inGameCanvas.SetActive(false);
        endCanvas.SetActive(false);
        _endCanvas = endCanvas.GetComponent<EndCanvas>();
    }

    public void SetOnNextLevel(Action action) => _endCanvas!.nextLevel = action;

    public void SetOnTryAgain(Action action) => _endCanvas!.tryAgain = action;
}
