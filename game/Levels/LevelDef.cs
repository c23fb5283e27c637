/// <summary>The formation of one level: which kind of vehicle stands on which grid cell, in build order.</summary>
public sealed partial class LevelDef : DataAsset
{
    public Element[] elements = [];
}
