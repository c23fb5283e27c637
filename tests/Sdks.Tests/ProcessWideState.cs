namespace Sdks.Tests;

/// <summary>Tests that touch the SDKs' static instances run one at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
