namespace Analytics.Tests;

/// <summary>Tests that touch the analytics queue, the level bridge's manager or the SDKs' instances run one at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
