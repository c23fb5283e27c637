using Engine.Replays;

namespace Game.Tests.Replays;

/// <summary>
/// The golden replays in the repository's tests/replays: one skilled win per level ("level-NN.replay"), each with the
/// outcome line it must give stored verbatim beside it ("level-NN.txt"); tools/rerecord-replays.sh makes them again.
/// </summary>
internal static class GoldenReplays
{
    public static string Folder => Path.Combine(Path.GetDirectoryName(AssetLocator.FindDefault().TrimEnd('/', '\\'))!, "tests", "replays");

    public static IEnumerable<string> Levels() =>
        Directory.GetFiles(Folder, "level-*" + ReplayFile.Extension).Order(StringComparer.Ordinal).Select(f => Path.GetFileNameWithoutExtension(f));

    public static string ExpectedLine(string level) => File.ReadAllText(Path.Combine(Folder, level + ".txt")).TrimEnd('\n', '\r');

    /// <summary>Plays the golden replay of <paramref name="level"/> headless with the assets at <paramref name="assets"/> (the repository's when none).</summary>
    public static string? Play(string level, string? assets = null)
    {
        var replay = ReplayFile.Read(Path.Combine(Folder, level + ReplayFile.Extension));
        using var engine = ReplayScenario.NewEngine(seed: 1, frameTime: 1f / 60f, assets);
        return ReplayScenario.PlayBack(engine, replay);
    }
}
