/// <summary>One look of the aim's marker: its sprite (a resource path) and its tint.</summary>
public sealed class MarkerLook
{
    public string sprite = "";
    public Color4 color = Color4.White;
}
