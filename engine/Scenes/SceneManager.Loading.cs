namespace Engine;

public sealed partial class SceneManager
{
    /// <summary>Applies scene loads that are ready; frame step 1.</summary>
    internal void ProcessPendingSwitches()
    {
    }
}
