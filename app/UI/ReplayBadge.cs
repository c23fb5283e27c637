using System.Globalization;
using System.Numerics;
using Engine.Replays;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// What the watcher of a replay sees over it: a small "REPLAY" tag in the top left corner with the replay's state
/// (paused, ×3, ended), a line of the keys that work now, and, for a replay another build recorded, "recorded with
/// build B". Its texts are made once per replay, so a frame draws without building strings.
/// </summary>
internal sealed class ReplayBadge
{
    private const string BoldFont = "Fonts/DejaVuSans-Bold.ttf";
    private static readonly Color Tag = new(214, 60, 60, 235);
    private static readonly Color Back = new(11, 18, 26, 170);
    private static readonly Color Text = new(232, 238, 242, 255);
    private readonly FontLibrary _fonts;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Replay? _for;
    private string? _buildNote;

    public ReplayBadge(FontLibrary fonts) => _fonts = fonts;

    public void Draw(ReplayPlayback playback, ReplayViewer viewer, ReplayKeys keys, int ownBuild, int width, int height)
    {
        bool ended = viewer.Ended;
        if (!ReferenceEquals(_for, playback.Replay))
        {
            _for = playback.Replay;
            int build = playback.Replay.Info.Build;
            _buildNote = build == ownBuild ? null : "recorded with build " + build.ToString(CultureInfo.InvariantCulture);
        }
        float unit = Math.Clamp(Math.Min(width, height * 0.5625f) / 540f, 0.6f, 3f);
        float size = 26f * unit, small = 18f * unit, pad = 8f * unit, margin = 12f * unit;
        var bold = _fonts.Get(BoldFont, size);
        var plain = _fonts.Get(null, small);

        string state = ended ? "ENDED" : viewer.Paused ? "PAUSED" : viewer.Fast ? "×3" : "";
        string hint = ended ? "ENTER  continue" : viewer.Paused ? keys.PausedHint : keys.PlayingHint;

        // Bottom right, stacked upward: the corner the game's own HUD leaves free.
        var tagSize = Measure(bold, "REPLAY", size);
        float tagHeight = tagSize.Y + pad;
        float right = width - margin, y = height - margin - tagHeight;
        float stateWidth = state.Length > 0 ? Measure(bold, state, size).X + 2 * pad : 0f;
        var tag = new Rectangle(right - stateWidth - (state.Length > 0 ? pad : 0f) - (tagSize.X + 2 * pad), y, tagSize.X + 2 * pad, tagHeight);
        Raylib.DrawRectangleRounded(tag, 0.3f, 6, Tag);
        Write(bold, "REPLAY", new Vector2(tag.X + pad, tag.Y + pad * 0.5f), size);
        if (state.Length > 0)
        {
            var box = new Rectangle(right - stateWidth, y, stateWidth, tagHeight);
            Raylib.DrawRectangleRounded(box, 0.3f, 6, Back);
            Write(bold, state, new Vector2(box.X + pad, box.Y + pad * 0.5f), size);
        }
        y -= pad * 0.5f;
        Line(plain, hint, right, ref y, small, pad);
        if (_buildNote is not null) Line(plain, _buildNote, right, ref y, small, pad);
    }

    // One line right-aligned at right, its bottom at bottom; bottom moves up past it.
    private void Line(Font font, string text, float right, ref float bottom, float size, float pad)
    {
        var measured = Measure(font, text, size);
        float h = measured.Y + pad * 0.5f;
        var box = new Rectangle(right - measured.X - 2 * pad, bottom - h, measured.X + 2 * pad, h);
        Raylib.DrawRectangleRounded(box, 0.3f, 6, Back);
        Write(font, text, new Vector2(box.X + pad, box.Y + pad * 0.25f), size);
        bottom -= h + pad * 0.5f;
    }

    // raylib takes UTF-8; each text's bytes are made once, so drawing them allocates nothing.
    private byte[] Utf8(string text)
    {
        if (!_utf8.TryGetValue(text, out var bytes))
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(text + "\0");
            _utf8.Add(text, bytes);
        }
        return bytes;
    }

    private unsafe Vector2 Measure(Font font, string text, float size)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
    }

    private unsafe void Write(Font font, string text, Vector2 at, float size)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, at, size, 0f, Text);
    }
}
