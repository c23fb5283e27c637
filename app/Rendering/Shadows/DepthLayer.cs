using Raylib_cs;

namespace Convoy.App.Rendering.Shadows;

/// <summary>
/// A framebuffer with only a depth texture, which the lit shader reads as a shadow map: 16-bit and compared in the
/// texture unit where <see cref="DepthCompare"/> is available, otherwise the driver's own format, sampled nearest.
/// </summary>
internal sealed class DepthLayer : IDisposable
{
    private RenderTexture2D _target;

    public DepthLayer(int width, int height)
    {
        Width = width;
        Height = height;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        _target.Texture.Width = width;
        _target.Texture.Height = height;
        Rlgl.EnableFramebuffer(_target.Id);
        _target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(width, height, false), Width = width, Height = height, Format = (PixelFormat)19, Mipmaps = 1 };
        if (DepthCompare.IsAvailable) DepthCompare.Apply(_target.Depth.Id, width, height);
        Rlgl.FramebufferAttach(_target.Id, _target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsComplete = Rlgl.FramebufferComplete(_target.Id);
        Rlgl.DisableFramebuffer();
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>False where the driver cannot render into a depth texture.</summary>
    public bool IsComplete { get; }

    public uint DepthTexture => _target.Depth.Id;

    public RenderTexture2D Target => _target;

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
    }
}
