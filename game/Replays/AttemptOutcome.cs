using System.Buffers.Binary;
using System.Globalization;
using Engine.Digests;

/// <summary>
/// The line that says how an attempt ended, written to the log when the level is won or lost, and the same when its
/// replay is played: "attempt: level N won|lost in T turns, hp H, digest D". H is the convoy's hit points left, never
/// below 0 (the last volley may take more than were left). D is the first eight hexadecimal digits
/// of a SHA-256 over the final state that matters: every enemy's cell, full and remaining hit points, the convoy's hit
/// points, the turn count and the stored level.
/// </summary>
public static class AttemptOutcome
{
    public const string Prefix = "attempt: ";

    public static string Line(GameManager manager, bool won) => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}level {manager._globals.currentLevel} {(won ? "won" : "lost")} in {manager._stats.Turns} turns, hp {Math.Max(manager._convoyCurrentHitPoints, 0)}, digest {Digest(manager)}");

    public static string Digest(GameManager manager)
    {
        var enemies = manager._enemies;
        var state = new List<int>(enemies.Count * 4 + 4) { enemies.Count };
        foreach (var enemy in enemies)
        {
            var cell = enemy.GridPosition();
            state.Add(cell.x);
            state.Add(cell.y);
            state.Add(enemy.piece._hitPoints);
            state.Add(enemy.piece._currentHitpoints);
        }
        state.Add(manager._convoyCurrentHitPoints);
        state.Add(manager._stats.Turns);
        state.Add(manager._levelManager.currentLevel);
        var bytes = new byte[state.Count * sizeof(int)];
        for (int i = 0; i < state.Count; i++) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i * 4), state[i]);
        return Convert.ToHexStringLower(Sha256.HashData(bytes), 0, 4);
    }
}
