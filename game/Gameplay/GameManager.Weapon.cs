public sealed partial class GameManager
{
    /// <summary>One weapon of the random choice; identified by its index in the weapon list.</summary>
    public sealed class Weapon
    {
        /// <summary>The designers' label.</summary>
        public string name = "";

        /// <summary>Relative weight in the random choice; weights need not add up to 1.</summary>
        public float probability;

        /// <summary>What one shot instantiates; its speed also feeds the preview arc.</summary>
        public Projectile projectilePrefab = null!;

        /// <summary>Projectiles fired per turn; 1, 0 or a negative value all fire one.</summary>
        public int burst;

        /// <summary>Seconds between two projectiles of a burst.</summary>
        public float shootInterval;
    }
}
