public sealed partial class LevelDef
{
    /// <summary>One vehicle of a formation.</summary>
    public sealed class Element
    {
        public ElementType type;

        /// <summary>The grid cell: x the column, y the row.</summary>
        public Int2 position;
    }
}
