public sealed partial class GameGrid
{
    /// <summary>The enemy template for one element kind.</summary>
    public sealed class EnemyTypes
    {
        public LevelDef.ElementType type;
        public EnemyBase prefab = null!;
    }
}
