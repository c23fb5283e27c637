using Engine.Injection;

namespace Quarvel.Lite.Samples;

/// <summary>Makes an <see cref="ISpawnable"/>; the installer decides which.</summary>
public sealed class SpawnableFactory : PlaceholderFactory<ISpawnable>
{
}
