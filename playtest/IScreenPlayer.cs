namespace Convoy.Playtest;

/// <summary>A headless player that chooses the turn's aim from what the screen shows, and from nothing else.</summary>
public interface IScreenPlayer
{
    /// <summary>Pitch and yaw in degrees, as the gunner holds them, for the turn about to be aimed.</summary>
    (float Pitch, float Yaw) Choose(ScreenView screen);
}
