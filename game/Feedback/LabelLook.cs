/// <summary>How one kind of floating label looks: its colour and its glyph height in reference pixels.</summary>
public sealed class LabelLook
{
    public Color4 color = Color4.White;
    public float fontSize = 44f;
}
