namespace Quarvel.Lite.Samples;

/// <summary>Something a factory makes that can be hit and healed.</summary>
public interface ISpawnable
{
    void Hit();

    void Heal(int points);
}
