public sealed partial class GameManager
{
    /// <summary>One entry of the zone-to-reaction table; the first entry for a zone decides.</summary>
    public sealed class DeathConfig
    {
        public HitLocation.Location location;
        public DeathReaction reaction;
    }
}
