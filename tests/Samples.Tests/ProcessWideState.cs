namespace Samples.Tests;

/// <summary>The samples run on R3's process-wide providers and the default message broker: one test at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
