namespace Game.Tests;

/// <summary>Tests that touch static instances (the game hub, globals) run one at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
