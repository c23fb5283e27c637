/// <summary>The formation of one level: which kind of vehicle stands on which grid cell, in build order.</summary>
public sealed partial class LevelDef : DataAsset
{
    public Element[] elements = [];

    /// <summary>The convoy's full hit points in this level; 0 keeps the game's own.</summary>
    public int convoyHitPoints;
}
