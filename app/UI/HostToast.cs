using System.Numerics;
using System.Text;
using Convoy.App.Rendering;
using Engine.Settings;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// A short word on screen for what the host's own shortcuts did ("MUTED", "SCREENSHOT SAVED"), which happen outside
/// any screen of the game: shown for a moment below the top of the window, above the formation, and faded out, at the player's text
/// size. Drawn after a screenshot is taken, so it never appears in one. The text is encoded once per message.
/// </summary>
internal sealed class HostToast
{
    public const string Muted = "MUTED";
    public const string SoundOn = "SOUND ON";
    public const string ScreenshotSaved = "SCREENSHOT SAVED";
    public const string ScreenshotFailed = "SCREENSHOT NOT SAVED";
    public const string NoFullscreenWithSize = "NO FULLSCREEN WITH --size";
    public const string AlreadyOpen = "ALREADY OPEN";

    private const double ShowSeconds = 1.6;
    private const double FadeSeconds = 0.4;
    // Glyph height and padding in the game's reference pixels (a 1080 × 1920 canvas fitted within the window).
    private const float FontSize = 56f;
    private const float Padding = 28f;

    private byte[] _text = [0];
    private double _shownAt = double.NegativeInfinity;

    /// <summary>The message now showing, or none.</summary>
    public string? Showing { get; private set; }

    public void Show(string message)
    {
        Showing = message;
        _text = Encoding.UTF8.GetBytes(message + "\0");
        _shownAt = Raylib.GetTime();
    }

    public unsafe void Draw(FontLibrary fonts, int width, int height, TextSize textSize)
    {
        if (Showing is null) return;
        double age = Raylib.GetTime() - _shownAt;
        if (age >= ShowSeconds)
        {
            Showing = null;
            return;
        }
        float alpha = (float)Math.Clamp((ShowSeconds - age) / FadeSeconds, 0.0, 1.0);
        float scale = MathF.Min(width / 1080f, height / 1920f);
        float size = MathF.Round(FontSize * scale * textSize.Scale());
        var font = fonts.Get(null, size);
        fixed (byte* text = _text)
        {
            var extent = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0f);
            float pad = Padding * scale;
            var box = new Rectangle(MathF.Round((width - extent.X) * 0.5f - pad), MathF.Round(height * 0.12f), extent.X + 2f * pad, extent.Y + 2f * pad);
            Raylib.DrawRectangleRounded(box, 0.3f, 8, RaylibSpace.Color(new Engine.Color4(0.043f, 0.071f, 0.102f, 0.85f * alpha)));
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(box.X + pad, box.Y + pad), size, 0f, RaylibSpace.Color(new Engine.Color4(1f, 0.77f, 0.25f, alpha)));
        }
    }
}
