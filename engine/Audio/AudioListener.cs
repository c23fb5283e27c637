namespace Engine.Audio;

/// <summary>Where the scene is heard from (the host places its listener here); one active listener is expected, usually on the main camera.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The first active listener, or none.</summary>
    public static AudioListener? Active
    {
        get
        {
            var list = EngineRuntime.Current.Audio.Listeners;
            for (int i = 0; i < list.Count; i++)
                if (list[i].IsActiveAndEnabled) return list[i];
            return null;
        }
    }

    protected internal override void OnActivate() => EngineRuntime.Current.Audio.Listeners.Add(this);

    protected internal override void OnDeactivate() => EngineRuntime.CurrentOrNull?.Audio.Listeners.Remove(this);
}
