/*
 * Walks the UI system's draw items once per call and sends each visible one to a drawing method
 * for its kind. Item rectangles have their origin at the lower left with y growing upward, while
 * raylib counts rows from the top, so the drawing methods flip y with the screen height. Images
 * take their texture from the texture library and fall back to a plain tinted shape when there is
 * none. Labels take a font, bring their own cached line layout up to date, then draw line by line.
 * The renderer owns the font and texture libraries and releases both when disposed.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Convoy.App.Rendering;
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// Draws the UI's draw list over the 3D scene, bottom first: images (colour, sprite, fill amount with their
/// fill method) and labels (bundled TrueType font, wrapped and aligned in their rectangles). Opacity is already
/// in each item's colour. Sprites, fonts and line layouts are cached, so a steady UI draws without loading or
/// allocating.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    /// <summary>
    /// Segments in a full pie; a partial one gets its share, rounded up. Being a multiple of 8, it
    /// puts rim points on all four corners of a full pie, which would otherwise be cut off.
    /// </summary>
    private const int RadialSegments = 64;

    // Eight copies around the glyphs make the outline.
    private static readonly Vector2[] OutlineDirections =
        [new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    private readonly FontLibrary _fonts;
    private readonly TextureLibrary _textures;
    /// <summary>
    /// Keyed by label instance and held weakly, so a layout goes away with its label and needs no
    /// removal here.
    /// </summary>
    private readonly ConditionalWeakTable<UIText, TextLayout> _layouts = new();
    private readonly ConditionalWeakTable<UIText, TextLayout>.CreateValueCallback _newLayout = static _ => new TextLayout();

    public UIRenderer(AssetLocator assets)
    {
        _fonts = new FontLibrary(assets);
        _textures = new TextureLibrary(assets);
    }

    /// <summary>
    /// Items that passed the visibility check in the last Draw; one whose method then returns
    /// early, such as an empty label, still counts.
    /// </summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>The bundled fonts, shared with the host's own overlays.</summary>
    public FontLibrary Fonts => _fonts;

    public void Draw(UISystem? ui, int screenHeight)
    {
        ItemsDrawn = 0;
        if (ui is null) return;
        foreach (ref readonly var item in ui.DrawItems)
        {
            // The size check also protects the divisions by width and height further down, in the
            // radial texture coordinates and the choice of texture size.
            if (item.Color.a <= 0f || item.Rect.width <= 0f || item.Rect.height <= 0f) continue;
            if (item.Kind == UIDrawKind.Image && item.Image is { } image)
            {
                // Only an image without a fill method is turned; a filled one is drawn upright
                // whatever its rotation.
                if (item.Rotation != 0f && image.fillMethod == UIFillMethod.None) DrawTurnedImage(image, item.Rect, item.Color, item.Rotation, screenHeight);
                else DrawImage(image, item.Rect, item.Color, screenHeight);
            }
            else if (item.Kind == UIDrawKind.Text && item.Text is { } text) DrawText(text, item.Rect, item.Color, item.Scale, screenHeight);
            else if (item.Kind == UIDrawKind.FocusRing) DrawFocusRing(item.Rect, item.Color, item.Scale, screenHeight);
            ItemsDrawn++;
        }
    }

    private void DrawImage(UIImage image, RectF rect, Color4 color, int screenHeight)
    {
        // Asked for at the full rectangle's size, not the filled part's, so a moving bar keeps one
        // cached texture.
        Texture2D? texture = string.IsNullOrEmpty(image.sprite) ? null : _textures.Get(image.sprite, rect.width, rect.height);
        var tint = RaylibSpace.Color(color);
        float fill = image.FillAmount;
        if (image.fillMethod == UIFillMethod.Radial)
        {
            if (fill > 0f) DrawRadial(image, rect, texture, tint, fill, screenHeight);
            return;
        }

        // The part of the rectangle (and of the sprite, in 0..1 from the lower left) that is shown.
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        // Origin 1 fills from the far side (right or top), other values from the near one. At fill
        // 0.25 with origin 1, u0 becomes 0.75, so a rectangle at x 20 and 100 wide shows only 95
        // to 120.
        if (image.fillMethod == UIFillMethod.Horizontal)
        {
            if (image.fillOrigin == 1) u0 = 1f - fill;
            else u1 = fill;
        }
        else if (image.fillMethod == UIFillMethod.Vertical)
        {
            if (image.fillOrigin == 1) v0 = 1f - fill;
            else v1 = fill;
        }
        if (u1 <= u0 || v1 <= v0) return;
        var shown = new RectF(rect.x + u0 * rect.width, rect.y + v0 * rect.height, (u1 - u0) * rect.width, (v1 - v0) * rect.height);
        // The upper edge becomes raylib's y: on a 1920 high screen, a rectangle from 100 to 150
        // starts at row 1770.
        var dest = new Rectangle(shown.x, screenHeight - shown.yMax, shown.width, shown.height);
        if (texture is { } t)
        {
            // Texture rows run top down.
            var source = new Rectangle(u0 * t.Width, (1f - v1) * t.Height, (u1 - u0) * t.Width, (v1 - v0) * t.Height);
            Raylib.DrawTexturePro(t, source, dest, Vector2.Zero, 0f, tint);
        }
        else
        {
            Raylib.DrawRectangleRec(dest, tint);
        }
    }

    // Turned about the rectangle's centre; raylib turns clockwise on its downward-growing screen.
    private void DrawTurnedImage(UIImage image, RectF rect, Color4 color, float degrees, int screenHeight)
    {
        var tint = RaylibSpace.Color(color);
        var centre = rect.Center;
        // With the origin at half the size, raylib takes the destination's x and y as the pivot,
        // hence the centre and not a corner.
        var dest = new Rectangle(centre.X, screenHeight - centre.Y, rect.width, rect.height);
        var origin = new Vector2(rect.width * 0.5f, rect.height * 0.5f);
        if (!string.IsNullOrEmpty(image.sprite) && _textures.Get(image.sprite, rect.width, rect.height) is { } t)
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, origin, -degrees, tint);
        else
            Raylib.DrawRectanglePro(dest, origin, -degrees, tint);
    }

    // A pie from the centre, swept from the origin side; each rim point lies on the rectangle's edge.
    private static void DrawRadial(UIImage image, RectF rect, Texture2D? texture, Color tint, float fill, int screenHeight)
    {
        // Angles are measured with y upward, so origins 0 to 3 start at the bottom, right, top and
        // left; the mask wraps other values into that range.
        float start = (image.fillOrigin & 3) switch { 0 => -MathF.PI / 2f, 1 => 0f, 2 => MathF.PI / 2f, _ => MathF.PI };
        float sweep = fill * MathF.Tau * (image.fillClockwise ? -1f : 1f);
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * fill));
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        // Without a sprite, raylib's default white texture leaves just the tint.
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vector2 previous = Rim(start);
        for (int i = 1; i <= segments; i++)
        {
            // Makes room for a whole triangle first, since a full batch is flushed here and must
            // not split one.
            Rlgl.CheckRenderBatchLimit(3);
            Vector2 next = Rim(start + sweep * i / segments);
            // Counter-clockwise on screen whichever way the pie grows.
            if (sweep < 0f) { Vertex(centre); Vertex(next); Vertex(previous); }
            else { Vertex(centre); Vertex(previous); Vertex(next); }
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Rim(float angle)
        {
            var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            // Stretches the unit circle onto a square: at 45 degrees both parts are 0.7071, k is
            // 1.414 and the point lands on the corner (1, 1). The larger part is never below about
            // 0.707, so the division is sound.
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return centre + d * k * half;
        }

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.x) / rect.width, 1f - (p.Y - rect.y) / rect.height);
            Rlgl.Vertex2f(p.X, screenHeight - p.Y);
        }
    }

    private static void DrawFocusRing(RectF rect, Color4 color, float width, int screenHeight)
    {
        var dest = new Rectangle(rect.x, screenHeight - rect.yMax, rect.width, rect.height);
        Raylib.DrawRectangleRoundedLinesEx(dest, 0.18f, 8, MathF.Max(2f, width), RaylibSpace.Color(color));
    }

    private unsafe void DrawText(UIText label, RectF rect, Color4 color, float scale, int screenHeight)
    {
        string text = label.Text;
        if (text.Length == 0) return;
        float size = label.fontSize * scale;
        if (size < 1f) return;
        var font = _fonts.Get(label.font, size);
        var layout = _layouts.GetValue(label, _newLayout);
        // Must run before the line count and widths are read, as they belong to this text, font,
        // size and width.
        layout.Update(text, font, size, rect.width, label.wrap);

        float lineHeight = size * TextMetrics.LineHeight;
        float block = layout.LineCount * lineHeight;
        int a = (int)label.alignment;
        // Alignment counts row by row from the top left: 5 gives row 1, column 2, which is middle
        // right.
        int row = a / 3, column = a % 3;
        float top = screenHeight - rect.yMax;
        // Nothing clips a block taller than its rectangle: 120 in 100 sticks out 10 at each end
        // when centred.
        float y = row switch { 0 => top, 1 => top + (rect.height - block) * 0.5f, _ => top + rect.height - block };
        var tint = RaylibSpace.Color(color);
        // Shadow and outline alpha are multiplied by the label's, so they fade along with it.
        var shadow = label.shadowColor.WithAlpha(label.shadowColor.a * color.a);
        var shadowShift = new Vector2(label.shadowOffset.X, -label.shadowOffset.Y) * scale;
        var outline = label.outlineColor.WithAlpha(label.outlineColor.a * color.a);
        // At least one pixel even for a zero width; the outline's alpha alone decides whether it
        // is drawn.
        float ring = MathF.Max(1f, MathF.Round(label.outlineWidth * scale));
        for (int i = 0; i < layout.LineCount; i++)
        {
            float w = layout.Width(i);
            float x = column switch { 0 => rect.x, 1 => rect.x + (rect.width - w) * 0.5f, _ => rect.xMax - w };
            // Whole pixels keep glyph edges sharp.
            var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - size) * 0.5f));
            fixed (byte* line = layout.Line(i))
            {
                // Shadow, then outline, then glyphs, each covering the one before.
                if (shadow.a > 0f) Raylib.DrawTextEx(font, (sbyte*)line, at + Round(shadowShift), size, 0f, RaylibSpace.Color(shadow));
                if (outline.a > 0f)
                    foreach (var d in OutlineDirections) Raylib.DrawTextEx(font, (sbyte*)line, at + Round(d * ring), size, 0f, RaylibSpace.Color(outline));
                Raylib.DrawTextEx(font, (sbyte*)line, at, size, 0f, tint);
            }
            y += lineHeight;
        }
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    /// <summary>
    /// Also ends the use of the fonts handed out through Fonts, and must come before the window
    /// closes because unloading textures needs its graphics context.
    /// </summary>
    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
