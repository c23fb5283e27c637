namespace Engine.Video;

/// <summary>Advances the playing video players by each frame's game time, after the timed routines.</summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<VideoPlayer> _players = new();
    private readonly List<VideoPlayer> _batch = new();

    /// <summary>The players that are playing.</summary>
    public IReadOnlyList<VideoPlayer> Playing => _players;

    internal void Add(VideoPlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Remove(VideoPlayer player) => _players.Remove(player);

    protected internal override void AfterRoutines(float deltaTime)
    {
        // A handler of one player's end may start or stop others; walk a copy.
        _batch.AddRange(_players);
        int frame = EngineRuntime.Current.Timing.FrameCount;
        for (int i = 0; i < _batch.Count; i++)
        {
            var player = _batch[i];
            if (player.Exists) player.Advance(deltaTime, frame);
            else _players.Remove(player);
        }
        _batch.Clear();
    }
}
