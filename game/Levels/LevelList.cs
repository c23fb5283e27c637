/// <summary>One object template per level; kept with the level data, read by nothing in play.</summary>
public sealed class LevelList : DataAsset
{
    public SceneObject[] levels = [];
}
