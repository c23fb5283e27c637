/// <summary>All levels in play order; after the last the list starts again from the first.</summary>
public sealed class LevelDefList : DataAsset
{
    public LevelDef[] levels = [];
}
