namespace Composition.Tests;

/// <summary>The debug options, their registry and the service locator live for the process: one test at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
