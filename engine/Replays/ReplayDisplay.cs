namespace Engine.Replays;

/// <summary>The display's size from frame <see cref="Frame"/> of a replay on: where the pointer's pixels land depends on it.</summary>
public readonly record struct ReplayDisplay(int Frame, int Width, int Height, float Scale)
{
    public const int MaxSide = 16384;

    internal bool SameSize(Display d) => d.Width == Width && d.Height == Height && d.Scale == Scale;
}
