using Engine.Audio;

namespace Engine.UI;

/// <summary>
/// The interface sounds of every selectable below this object (a whole canvas with its menus): <see cref="move"/>
/// when the focus moves, a stepper steps or a slider's value changes, <see cref="confirm"/> when an element is
/// activated (a click, Enter, Space, the gamepad's South button, a menu's cancel, a toggle flipped). A slider held
/// and dragged, or an arrow held, sounds at most once every <see cref="repeatInterval"/> real seconds, so a drag
/// ticks instead of buzzing. The sounds play as one-shots on <see cref="source"/>, whose group decides which volume
/// they follow (the interface's, which a pause does not silence).
/// </summary>
public sealed class UIMenuSounds : Behaviour
{
    /// <summary>Plays the sounds. Default none: silent.</summary>
    public AudioSource? source;

    /// <summary>Focus moved, a value stepped. Default none.</summary>
    public AudioClip? move;

    /// <summary>An element was activated. Default none.</summary>
    public AudioClip? confirm;

    /// <summary>The shortest time between two move sounds, in real seconds. Default 0.07.</summary>
    public float repeatInterval = 0.07f;

    private double _lastMove = double.NegativeInfinity;

    /// <summary>Plays the move sound unless one played less than <see cref="repeatInterval"/> ago.</summary>
    public void PlayMove()
    {
        if (move is null || source is null || !source.IsActiveAndEnabled) return;
        double now = EngineRuntime.Current.Timing.RealtimePrecise;
        if (now - _lastMove < repeatInterval) return;
        _lastMove = now;
        source.PlayOneShot(move);
    }

    /// <summary>Plays the confirm sound.</summary>
    public void PlayConfirm()
    {
        if (confirm is null || source is null || !source.IsActiveAndEnabled) return;
        source.PlayOneShot(confirm);
    }

    /// <summary>The sounds that <paramref name="selectable"/> makes: the nearest in its parents, or none.</summary>
    internal static UIMenuSounds? Of(UISelectable selectable) => selectable.GetComponentInParent<UIMenuSounds>();
}
