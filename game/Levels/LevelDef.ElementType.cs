public sealed partial class LevelDef
{
    /// <summary>The kinds of formation element.</summary>
    public enum ElementType
    {
        /// <summary>An empty element; it places nothing (unless the grid maps it to a template).</summary>
        Ignored = 0,
        Enemy_Jeep = 1,
        Enemy_Humvee = 2,
    }
}
