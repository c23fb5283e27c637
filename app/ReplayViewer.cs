namespace Convoy.App;

/// <summary>
/// The watcher's controls while a replay plays (the game hears only the replay's input), on the player's own keys
/// (<see cref="ReplayKeys"/>): Pause pauses and resumes, Speed up plays three frames for every one shown and back;
/// while paused, Enter leaves the replay, so it can be left at any moment without a menu to walk; once the replay has
/// ended, Enter, Space, Escape or a click leaves it. Paused, no frame is played, so the replay never moves on.
/// </summary>
internal sealed class ReplayViewer
{
    /// <summary>Frames played per frame shown while fast-forwarding.</summary>
    public const int FastForward = 3;

    /// <summary>What the watcher pressed in one frame.</summary>
    /// <param name="Pause">a Pause key.</param>
    /// <param name="Fast">a Speed up key.</param>
    /// <param name="Leave">the key that leaves a paused replay.</param>
    /// <param name="Continue">any key or click that goes on from an ended replay.</param>
    public readonly record struct Presses(bool Pause, bool Fast, bool Leave, bool Continue);

    public bool Paused { get; private set; }

    public bool Fast { get; private set; }

    /// <summary>The replay's last frame was played a while ago: long enough for the end screen it led to to show.</summary>
    public bool Ended => _framesAfterEnd >= FramesToEndScreen;

    // The end screen comes a second after a level is decided, and the recording ends when it is.
    private const int FramesToEndScreen = 90;
    private int _framesAfterEnd;

    /// <summary>The watcher asked to leave the replay.</summary>
    public bool Leaving { get; private set; }

    /// <summary>A new replay starts: playing, at normal speed.</summary>
    public void Reset()
    {
        Paused = false;
        Fast = false;
        Leaving = false;
        _framesAfterEnd = 0;
    }

    /// <summary>Takes this frame's presses; the number of replay frames to play in it.</summary>
    public int Update(in Presses presses, bool finished)
    {
        if (finished)
        {
            Paused = false;
            Fast = false;
            if (_framesAfterEnd < FramesToEndScreen) _framesAfterEnd++;
            if (presses.Continue) Leaving = true;
            return 1;
        }
        // A Pause key bound to Enter pauses and resumes; it does not also leave.
        if (Paused && presses.Leave && !presses.Pause) Leaving = true;
        if (presses.Pause) Paused = !Paused;
        if (presses.Fast) Fast = !Fast;
        return Paused || Leaving ? 0 : Fast ? FastForward : 1;
    }
}
