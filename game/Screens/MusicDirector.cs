using Engine.Audio;

/// <summary>
/// Picks the music's mood from the screen the player sees: the start mood under the start and end screens, the game
/// mood in play; the change is a cross-fade along the authored curve. The music itself outlives the scene, so a
/// reload for the next level or a retry carries on where it was. Loud sounds duck it (their sources say so).
/// </summary>
public sealed class MusicDirector : Behaviour
{
    [Authored] internal MusicMoods _moods = null!;
    [Authored] internal GameManager _manager = null!;
    [Authored] internal UserInterface _ui = null!;

    private MusicPlayer _music = null!;

    protected override void OnCreate()
    {
        _music = EngineRuntime.Current.Audio.Music;
        _music.DuckCurve = _moods.duck;
    }

    protected override void OnUpdate() => _music.CrossFadeTo(Mood(), _moods.crossFade);

    private AudioClip Mood() => _manager.CurrentState switch
    {
        GameManager.GameState.None or GameManager.GameState.Start => _moods.startTrack,
        GameManager.GameState.GameOver when _ui.endCanvas.ActiveSelf => _moods.startTrack,
        _ => _moods.gameTrack,
    };
}
