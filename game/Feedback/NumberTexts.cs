using System.Globalization;

/// <summary>
/// Texts made of a fixed pattern and a whole number ("−6", "CRUSH ×3"), each made the first time it is needed
/// and kept, so showing the same number again builds no string.
/// </summary>
internal sealed class NumberTexts
{
    private readonly string _format;
    private readonly Dictionary<int, string> _texts = new();

    /// <param name="format">A composite format with the number as {0}.</param>
    public NumberTexts(string format) => _format = format;

    public string this[int n]
    {
        get
        {
            if (!_texts.TryGetValue(n, out var text))
            {
                text = string.Format(CultureInfo.InvariantCulture, _format, n);
                _texts.Add(n, text);
            }
            return text;
        }
    }
}
