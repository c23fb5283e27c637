namespace Engine.Replays;

/// <summary>A replay file that cannot be played; <see cref="Exception.Message"/> is one line naming the file and what is wrong.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string file, string problem) : base($"Replay {file} cannot be played: {problem}.")
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The file as it was named to the reader.</summary>
    public string File { get; }

    /// <summary>What is wrong with it, without the file's name.</summary>
    public string Problem { get; }
}
