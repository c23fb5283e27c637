namespace Engine.Audio;

/// <summary>Which of the player's volume settings a sound follows.</summary>
public enum AudioGroup
{
    /// <summary>The game's sound effects: shots, hits, explosions. Silent while the game is paused.</summary>
    Effects = 0,

    /// <summary>The interface's sounds (clicks on menus), which play in a pause too.</summary>
    Interface = 1,

    /// <summary>The music (<see cref="MusicPlayer"/>), which plays on in a pause.</summary>
    Music = 2,
}
