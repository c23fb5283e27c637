namespace Engine.UI;

/// <summary>
/// How much room a label's text takes, estimated from its characters without a font: a slightly generous advance per
/// character of the bundled font (capitals, small letters, digits, spaces, the rest; a bold face a tenth wider) and
/// the host's line breaks (at spaces, where the next word would pass the rectangle's width). The UI system grows text
/// for the player's text size only as far as this says it fits; layout checks measure with it. Allocates nothing.
/// </summary>
public static class TextMetrics
{
    /// <summary>Line spacing as a multiple of the glyph height, as the host draws it.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>
    /// The widest line and the number of lines of <paramref name="text"/> at glyph height <paramref name="size"/>,
    /// wrapped at <paramref name="wrapWidth"/> when <paramref name="wrap"/> is set.
    /// </summary>
    public static (float Width, int Lines) Measure(ReadOnlySpan<char> text, float size, float wrapWidth, bool wrap, bool bold)
    {
        float space = Width(" ", size, bold);
        float widest = 0f;
        int lines = 0;
        while (true)
        {
            int end = text.IndexOf('\n');
            var paragraph = end < 0 ? text : text[..end];
            float line = 0f;
            bool first = true;
            while (true)
            {
                int gap = paragraph.IndexOf(' ');
                float w = Width(gap < 0 ? paragraph : paragraph[..gap], size, bold);
                if (first) line = w;
                else if (wrap && line + space + w > wrapWidth)
                {
                    widest = MathF.Max(widest, line);
                    lines++;
                    line = w;
                }
                else line += space + w;
                first = false;
                if (gap < 0) break;
                paragraph = paragraph[(gap + 1)..];
            }
            widest = MathF.Max(widest, line);
            lines++;
            if (end < 0) break;
            text = text[(end + 1)..];
        }
        return (widest, lines);
    }

    /// <summary>The estimated width of one run of characters without line breaks.</summary>
    public static float Width(ReadOnlySpan<char> s, float size, bool bold)
    {
        float em = 0f;
        foreach (char c in s)
            em += char.IsUpper(c) ? 0.74f : char.IsLower(c) ? 0.6f : char.IsDigit(c) ? 0.64f : c == ' ' ? 0.32f : 0.42f;
        return em * size * (bold ? 1.1f : 1f);
    }

    /// <summary>Whether <paramref name="text"/> is drawn in a bold face.</summary>
    public static bool IsBold(UIText text) => text.font?.Contains("Bold", StringComparison.Ordinal) == true;
}
