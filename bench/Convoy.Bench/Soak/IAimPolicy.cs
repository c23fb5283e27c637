namespace Convoy.Bench.Soak;

/// <summary>How a headless player picks the turn's aim: pitch and yaw in degrees, as the gunner stores them.</summary>
public interface IAimPolicy
{
    (float Pitch, float Yaw) Choose(GameManager manager);
}
