/// <summary>A palette kept with the level data; read by nothing in play.</summary>
public sealed class ColorList : DataAsset
{
    public Color4[] colors = [];
}
