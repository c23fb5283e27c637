using System.Text;
using Raylib_cs;

namespace Convoy.App.UI;

/// <summary>
/// A label's text broken into lines for one font, size and width, each line kept as null-terminated UTF-8
/// with its measured width. Rebuilt only when one of those inputs changes, so drawing a steady label
/// allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<byte[]> _lines = new();
    private readonly List<float> _widths = new();
    private string? _text;
    private Font _font;
    private float _size;
    private float _width;
    private bool _wrap;

    public int LineCount => _lines.Count;

    public byte[] Line(int i) => _lines[i];

    public float Width(int i) => _widths[i];

    /// <summary>Brings the layout up to date; true when it was rebuilt.</summary>
    public bool Update(string text, Font font, float size, float width, bool wrap)
    {
        if (ReferenceEquals(text, _text) && font.Texture.Id == _font.Texture.Id && (!wrap || width == _width) && wrap == _wrap)
        {
            if (size == _size) return false;
            // Unwrapped lines stay as they are at another size of the same atlas, and their widths scale with it
            // (a label that pulses or follows the camera changes size every frame).
            if (!wrap && _size > 0f)
            {
                for (int i = 0; i < _widths.Count; i++) _widths[i] *= size / _size;
                _size = size;
                return false;
            }
        }
        _text = text;
        _font = font;
        _size = size;
        _width = width;
        _wrap = wrap;
        _lines.Clear();
        _widths.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap)
            {
                Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate) > width)
                {
                    Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            Add(line.ToString());
        }
        return true;
    }

    private void Add(string line)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
        Encoding.UTF8.GetBytes(line, bytes);
        _lines.Add(bytes);
        _widths.Add(Measure(line));
    }

    private float Measure(string s) => s.Length == 0 ? 0f : Raylib.MeasureTextEx(_font, s, _size, 0f).X;
}
