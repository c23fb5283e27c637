namespace Engine.Tests;

/// <summary>Tests that touch process-wide state (R3's default providers, the default message broker, static instances) run one at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
