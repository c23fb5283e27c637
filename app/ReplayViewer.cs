using Convoy.App.Input;
using Engine.Replays;
using Raylib_cs;

namespace Convoy.App;

/// <summary>
/// The watcher's controls while a replay plays, read from the window's keys (the game hears only the replay's
/// input): Escape pauses and resumes, Tab plays three frames for every one shown and back; once the replay has
/// ended, Enter, Space, Escape or a click leaves it. Paused, no frame is played, so the replay never moves on.
/// </summary>
internal sealed class ReplayViewer
{
    /// <summary>Frames played per frame shown while fast-forwarding.</summary>
    public const int FastForward = 3;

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

    /// <summary>Reads this frame's keys; the number of replay frames to play in it.</summary>
    public int Update(InputCollector input, ReplayPlayback playback)
    {
        if (playback.Finished)
        {
            Paused = false;
            Fast = false;
            if (_framesAfterEnd < FramesToEndScreen) _framesAfterEnd++;
            if (input.WasPressed(KeyboardKey.Enter) || input.WasPressed(KeyboardKey.KpEnter) || input.WasPressed(KeyboardKey.Space)
                || input.WasPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Left)) Leaving = true;
            return 1;
        }
        if (input.WasPressed(KeyboardKey.Escape)) Paused = !Paused;
        if (input.WasPressed(KeyboardKey.Tab)) Fast = !Fast;
        return Paused ? 0 : Fast ? FastForward : 1;
    }
}
