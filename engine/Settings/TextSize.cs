namespace Engine.Settings;

/// <summary>How large the interface's text is drawn, for players who read better with larger letters.</summary>
public enum TextSize
{
    Percent100,
    Percent125,
    Percent150,
}

/// <summary>What each <see cref="TextSize"/> means.</summary>
public static class TextSizes
{
    /// <summary>The factor every label's font size is drawn at.</summary>
    public static float Scale(this TextSize size) => size switch
    {
        TextSize.Percent125 => 1.25f,
        TextSize.Percent150 => 1.5f,
        _ => 1f,
    };
}
