namespace Engine.Rendering;

/// <summary>
/// A directional light shining along its object's forward axis (+z of its transform), with the scene's
/// ambient light. The first active light lights the scene; with none, the renderer uses a soft light from
/// above. While active and enabled it is listed in <see cref="RenderWorld.Lights"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public Color4 color = Color4.White;

    /// <summary>Multiplies <see cref="color"/>; 1 by default.</summary>
    public float intensity = 1f;

    /// <summary>Light reaching every surface regardless of its direction.</summary>
    public Color4 ambientColor = new(0.4f, 0.42f, 0.48f);

    /// <summary>Distance from the camera where fog starts to blend surfaces into the clear colour; fog is off when <see cref="fogEnd"/> is not beyond it.</summary>
    public float fogStart = 60f;

    /// <summary>Distance from the camera where surfaces are fully the clear colour.</summary>
    public float fogEnd = 220f;

    protected internal override void OnActivate() => RenderWorld.Current.Add(this);

    protected internal override void OnDeactivate() => RenderWorld.Current.Remove(this);
}
