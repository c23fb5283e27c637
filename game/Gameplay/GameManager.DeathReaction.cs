public sealed partial class GameManager
{
    /// <summary>What a vehicle does when one of its hit zones is struck.</summary>
    public enum DeathReaction
    {
        /// <summary>None; treated like a missing entry.</summary>
        Unknown = 0,
        /// <summary>Slides back out of the formation along its own column.</summary>
        SlideBack = 1,
        /// <summary>Swerves out across its own column and the next higher one.</summary>
        SlideLeft = 2,
        /// <summary>Swerves out across its own column and the next lower one.</summary>
        SlideRight = 3,
        /// <summary>Explodes where it stands.</summary>
        Explode = 4,
    }
}
