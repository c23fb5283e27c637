namespace Framework.Tests;

/// <summary>Tests that touch static state (the locator, singletons, cached assets, the file-write seam) run one at a time.</summary>
[CollectionDefinition("Process-wide state", DisableParallelization = true)]
public sealed class ProcessWideState
{
}
