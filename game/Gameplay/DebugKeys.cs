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
        // A developer's keys work over any menu, the end screen's too.
        var input = EngineRuntime.Current.Input;
        if (input.GetKeyDown(_restart)) _manager.OnReset();
        if (input.GetKeyDown(_next)) _manager.OnNextLevel();
        if (input.GetKeyDown(_prev)) _manager.OnPrevLevel();
    }
}
