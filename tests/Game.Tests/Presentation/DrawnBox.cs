using Engine.UI;

namespace Game.Tests.Presentation;

/// <summary>
/// The screen box a UI element and its shown descendants draw into, as the last layout pass placed them: an
/// image fills its rectangle; a label covers its lines of text, placed in its rectangle as its alignment says,
/// with line breaks where the host wraps, at the size the last layout drew it. Glyph widths are the engine's
/// slightly generous estimate (<see cref="TextMetrics"/>), so a box found clear is clear on screen.
/// </summary>
internal static class DrawnBox
{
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
        float size = text.PixelSize;
        Assert.True(size >= minGlyphPixels, $"{where}: '{text.SceneObject.Name}' (\"{text.Text}\") draws {size:0.0} px glyphs");
        var area = rect.ScreenRect;
        var (widest, lines) = TextMetrics.Measure(text.Text, size, area.width, text.wrap, TextMetrics.IsBold(text));
        float height = lines * size * TextMetrics.LineHeight;
        var align = text.alignment.ToString();
        float x = align.EndsWith("Left", StringComparison.Ordinal) ? area.x
            : align.EndsWith("Right", StringComparison.Ordinal) ? area.xMax - widest
            : area.x + (area.width - widest) * 0.5f;
        float y = align.StartsWith("Upper", StringComparison.Ordinal) || align.StartsWith("Top", StringComparison.Ordinal) ? area.yMax - height
            : align.StartsWith("Lower", StringComparison.Ordinal) || align.StartsWith("Bottom", StringComparison.Ordinal) ? area.y
            : area.y + (area.height - height) * 0.5f;
        return new RectF(x, y, widest, height);
    }
}
