namespace Engine.UI;

/// <summary>
/// Draws every label under this element at one size: the player's text size as far as each of them still fits its
/// room (see <see cref="UISystem.Layout"/>), so a column of labels never mixes sizes when only its longest ones would
/// have to stay smaller. A label belongs to the nearest group above it that takes its name (see <see cref="only"/>).
/// </summary>
public sealed class UITextGroup : Behaviour
{
    /// <summary>
    /// When set, only labels on objects of this name belong (a screen's row names, say, apart from their values, so
    /// each column takes one size of its own); other labels look further up. Default empty: every label under it.
    /// </summary>
    public string only = "";

    /// <summary>The factor every member is drawn at, as of the last layout pass (1 before any).</summary>
    public float Scale { get; internal set; } = 1f;

    // The smallest factor a member could grow to in the pass under way.
    internal float Collecting;
    internal int Pass;
}
