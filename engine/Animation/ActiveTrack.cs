namespace Engine.Animation;

/// <summary>
/// Switches the active flag of the animated object or of a descendant (<see cref="path"/> as in
/// <see cref="TransformTrack"/>) at the times of its <see cref="keys"/> (ascending). Before the first key the
/// first key's flag holds.
/// </summary>
public sealed class ActiveTrack
{
    public string path = "";
    public List<ActiveKey> keys = new();

    internal bool Sample(float time)
    {
        var k = keys;
        bool value = k[0].active;
        for (int i = 1; i < k.Count && k[i].time <= time; i++) value = k[i].active;
        return value;
    }
}
