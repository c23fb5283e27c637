public sealed partial class Projectile
{
    /// <summary>The effect templates of one projectile; each carries a particle effect.</summary>
    public sealed class VFX
    {
        public SceneObject? muzzle;

        /// <summary>Kept with the projectile's effects; nothing plays it.</summary>
        public SceneObject? trail;

        public SceneObject? explosion;
    }
}
