using Engine.UI;

namespace Game.Tests.Presentation;

/// <summary>
/// The screen box a UI element and its shown descendants draw into, as the last layout pass placed them: an
/// image fills its rectangle; a label covers its lines of text, placed in its rectangle as its alignment says,
/// with line breaks where the host wraps. Glyph widths are a slightly generous estimate of the bundled
/// font's advances (bold a tenth wider), so a box found clear is clear on screen.
/// </summary>
internal static class DrawnBox
{
    // Matches the host's line spacing.
    private const float LineHeight = 1.2f;

    /// <summary>The box, or none when nothing is shown; fails the test when a label's glyphs are below <paramref name="minGlyphPixels"/>.</summary>
    public static RectF? Of(SceneObject element, float minGlyphPixels, string where)
    {
        if (!element.ActiveInHierarchy) return null;
        RectF? box = null;
        var rect = element.GetComponent<UIRect>();
        if (rect is not null)
        {
            if (element.GetComponent<UIImage>() is { Enabled: true } image && image.EffectiveAlpha * image.color.a > 0f)
                box = ScreenLayoutTests.Union(box, rect.ScreenRect);
            if (element.GetComponent<UIText>() is { Enabled: true } text && text.Text.Length > 0 && text.EffectiveAlpha * text.color.a > 0f)
                box = ScreenLayoutTests.Union(box, Ink(text, rect, minGlyphPixels, where));
        }
        for (int i = 0; i < element.Transform.ChildCount; i++)
            box = ScreenLayoutTests.Union(box, Of(element.Transform.GetChild(i).SceneObject, minGlyphPixels, where));
        return box;
    }

    private static RectF Ink(UIText text, UIRect rect, float minGlyphPixels, string where)
    {
        var canvas = text.GetComponentInParent<Canvas>()!;
        float scale = canvas.ScaleFactor * ObjectScale(text.Transform, canvas.Transform);
        float size = text.fontSize * scale;
        Assert.True(size >= minGlyphPixels, $"{where}: '{text.SceneObject.Name}' (\"{text.Text}\") draws {size:0.0} px glyphs");
        bool bold = text.font?.Contains("Bold", StringComparison.Ordinal) == true;
        var area = rect.ScreenRect;
        float widest = 0f;
        int lines = 0;
        foreach (var paragraph in text.Text.Split('\n'))
        {
            float line = 0f;
            foreach (var word in paragraph.Split(' '))
            {
                float w = Width(word, size, bold);
                float space = line > 0f ? Width(" ", size, bold) : 0f;
                if (text.wrap && line > 0f && line + space + w > area.width)
                {
                    widest = Math.Max(widest, line);
                    lines++;
                    line = w;
                }
                else
                {
                    line += space + w;
                }
            }
            widest = Math.Max(widest, line);
            lines++;
        }
        float height = lines * size * LineHeight;
        var align = text.alignment.ToString();
        float x = align.EndsWith("Left", StringComparison.Ordinal) ? area.x
            : align.EndsWith("Right", StringComparison.Ordinal) ? area.xMax - widest
            : area.x + (area.width - widest) * 0.5f;
        float y = align.StartsWith("Upper", StringComparison.Ordinal) || align.StartsWith("Top", StringComparison.Ordinal) ? area.yMax - height
            : align.StartsWith("Lower", StringComparison.Ordinal) || align.StartsWith("Bottom", StringComparison.Ordinal) ? area.y
            : area.y + (area.height - height) * 0.5f;
        return new RectF(x, y, widest, height);
    }

    private static float ObjectScale(Transform t, Transform canvas)
    {
        float s = 1f;
        for (var p = t; p is not null && p != canvas; p = p.Parent) s *= MathF.Abs(p.LocalScale.Y);
        return s;
    }

    private static float Width(string s, float size, bool bold)
    {
        float em = 0f;
        foreach (char c in s)
            em += char.IsUpper(c) ? 0.74f : char.IsLower(c) ? 0.6f : char.IsDigit(c) ? 0.64f : c == ' ' ? 0.32f : 0.42f;
        return em * size * (bold ? 1.1f : 1f);
    }
}
