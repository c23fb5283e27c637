/// <summary>Developer keys: reload the level, skip to the next one, go back one. Inactive outside development builds.</summary>
public sealed class DebugKeys : Behaviour
{
    [Authored] internal Key _restart = Key.R;
    [Authored] internal Key _next = Key.N;
    [Authored] internal Key _prev = Key.P;
    [Authored] internal GameManager _manager = null!;

    protected override void OnUpdate()
    {
        if (!Platform.IsDevelopment) return;
        if (UserInput.GetKeyDown(_restart)) _manager.OnReset();
        if (UserInput.GetKeyDown(_next)) _manager.OnNextLevel();
        if (UserInput.GetKeyDown(_prev)) _manager.OnPrevLevel();
    }
}
