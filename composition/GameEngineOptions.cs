using Engine;
using FacebookSdk;

namespace Quarvel.GameName;

/// <summary>
/// What an engine runtime needs to run the game's scenes: the outside SDK's per-frame work. The host, the tests
/// and the benchmarks start from these and set their own folders, seed and clock with <c>with</c>.
/// </summary>
public static class GameEngineOptions
{
    public static EngineOptions Default { get; } = new()
    {
        Systems = [static () => new FacebookService()],
    };
}
