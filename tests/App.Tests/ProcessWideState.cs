namespace Convoy.App.Tests;

/// <summary>Tests that touch the process-wide debug options registry run one at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
