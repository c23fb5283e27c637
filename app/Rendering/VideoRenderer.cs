using Engine.Video;
using Raylib_cs;

namespace Convoy.App.Rendering;

/// <summary>
/// Shows the current frame of the first playing video player over the whole window, scaled to fit with its
/// aspect kept (the rest black). The frame's pixels are uploaded into one texture per clip size, only when the
/// frame changes.
/// </summary>
internal sealed class VideoRenderer : IDisposable
{
    private Texture2D _texture;
    private VideoFrame? _uploaded;

    /// <summary>True when a video covered the window this frame.</summary>
    public bool Draw(VideoSystem? videos, int width, int height)
    {
        if (videos is null) return false;
        VideoPlayer? player = null;
        var playing = videos.Playing;
        for (int i = 0; i < playing.Count; i++)
        {
            if (playing[i] is { IsPlaying: true, IsActiveAndEnabled: true } p && p.CurrentFrame is not null) { player = p; break; }
        }
        if (player is null) return false;
        var frame = player.CurrentFrame!;
        if (_texture.Id == 0 || _texture.Width != player.Width || _texture.Height != player.Height)
        {
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            var image = Raylib.GenImageColor(player.Width, player.Height, Color.Black);
            _texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
            _uploaded = null;
        }
        if (!ReferenceEquals(frame, _uploaded))
        {
            Raylib.UpdateTexture(_texture, (ReadOnlySpan<byte>)frame.Pixels);
            _uploaded = frame;
        }
        float scale = MathF.Min(width / (float)_texture.Width, height / (float)_texture.Height);
        float w = _texture.Width * scale, h = _texture.Height * scale;
        Raylib.DrawRectangle(0, 0, width, height, Color.Black);
        Raylib.DrawTexturePro(_texture, new Rectangle(0, 0, _texture.Width, _texture.Height), new Rectangle((width - w) * 0.5f, (height - h) * 0.5f, w, h), System.Numerics.Vector2.Zero, 0f, Color.White);
        return true;
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
    }
}
