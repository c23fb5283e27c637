namespace Convoy.App.Tests;

/// <summary>
/// Tests that open windows run one at a time: on a shared display a second window takes the focus, and a host
/// that loses it pauses its game.
/// </summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
