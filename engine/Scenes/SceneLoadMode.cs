namespace Engine;

/// <summary>How a loaded scene joins the others.</summary>
public enum SceneLoadMode
{
    /// <summary>Replaces every loaded scene except the one kept across loads, and becomes the active scene.</summary>
    Single = 0,

    /// <summary>Joins the loaded scenes; the active scene stays.</summary>
    Additive = 1,
}
