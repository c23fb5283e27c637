public sealed partial class GameManager
{
    /// <summary>The states of the turn machine.</summary>
    public enum GameState
    {
        /// <summary>Nothing yet; only the initial value of the previous state.</summary>
        None = 0,
        /// <summary>Start screen shown; waiting for a tap.</summary>
        Start = 1,
        /// <summary>The player's turn has begun; waiting for a touch.</summary>
        PlayerStart = 2,
        /// <summary>The player drags to aim; the preview arc is shown.</summary>
        PlayerAim = 3,
        /// <summary>The burst is fired and the turn waits until everything is at rest.</summary>
        PlayerShoot = 4,
        /// <summary>The enemies' turn.</summary>
        EnemyShoot = 5,
        /// <summary>The level has ended, won or lost.</summary>
        GameOver = 6,
    }
}
