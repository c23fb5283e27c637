namespace Quarvel.Lite.Bootstrap;

/// <summary>How play started from the authoring tools picks its scenes; the running game never reads it.</summary>
public enum EditorSceneLoadMode
{
    GameBuildLogic = 0,
    CurrentSceneWithMainScene = 1,
    CurrentScene = 2,
}
