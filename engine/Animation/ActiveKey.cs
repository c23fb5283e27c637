namespace Engine.Animation;

/// <summary>From <see cref="time"/> on (until the next key) the object is active or not.</summary>
public struct ActiveKey
{
    public float time;
    public bool active;

    public ActiveKey(float time, bool active)
    {
        this.time = time;
        this.active = active;
    }
}
