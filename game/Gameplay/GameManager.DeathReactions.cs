public sealed partial class GameManager
{
    /// <summary>Registers an enemy and counts it alive; each enemy calls it once, before its first frame.</summary>
    public void OnEnemySpawn(EnemyBase enemy)
    {
        _enemyCount += 1;
        _enemies.Add(enemy);
    }

    /// <summary>Counts one enemy fewer alive; the enemy stays registered.</summary>
    public void OnEnemyDeath(EnemyBase enemy) => _enemyCount -= 1;

    /// <summary>A sliding vehicle crushed a neighbour: the shot's chain grows.</summary>
    public void OnEnemyCrushed() => _stats.OnCrush();

    /// <summary>A death movement started.</summary>
    public void OnEnemyAnimationStart() => _enemyAnimations += 1;

    /// <summary>A vehicle whose death movement was running died.</summary>
    public void OnEnemyAnimationStop() => _enemyAnimations -= 1;

    /// <summary>A projectile exploded: one fewer in the air; its object is destroyed at the end of the frame.</summary>
    public void RemoveProjectile(Projectile projectile)
    {
        _activeProjectileCount -= 1;
        _stats.OnShotEnded(projectile.StruckEnemy);
        _feedback?.OnProjectileEnded(projectile._rb.Position, _activeProjectileCount == 0);
        _analytics?.SendShot(_weapons[_currentWeaponIdx].name, projectile._struckZone, projectile._struckBody, projectile.StruckEnemy);
        projectile.SceneObject.Destroy();
    }

    /// <summary>A projectile reached the projectiles' border; counted and destroyed like one that exploded.</summary>
    public void OnProjectileHitBorder(Projectile projectile) => RemoveProjectile(projectile);

    /// <summary>Starts the death reaction configured for the struck zone of <paramref name="enemy"/>.</summary>
    public void OnEnemyDeathChainStart(HitLocation hitLocation, EnemyBase enemy)
    {
        switch (ReactionFor(hitLocation.type))
        {
            case DeathReaction.SlideBack:
                StartReactionInLine(enemy);
                return;
            case DeathReaction.SlideLeft:
                StartReactionSteerLeft(enemy);
                return;
            case DeathReaction.SlideRight:
                StartReactionSteerRight(enemy);
                return;
            case DeathReaction.Explode:
                enemy.piece.OnExplode();
                return;
            default:
                Log.Error("reaction not set for: " + hitLocation);
                return;
        }
    }

    /// <summary>The reaction the table gives <paramref name="location"/>: its first entry's, or <see cref="DeathReaction.Unknown"/> when it has none.</summary>
    internal DeathReaction ReactionFor(HitLocation.Location location)
    {
        for (int i = 0; i < _deathReaction.Count; i++)
            if (_deathReaction[i].location == location) return _deathReaction[i].reaction;
        return DeathReaction.Unknown;
    }

    private void StartReactionInLine(EnemyBase enemy) => StartSlide(enemy, 0, "SlideBack");

    private void StartReactionSteerLeft(EnemyBase enemy) => StartSlide(enemy, LeftSlideColumn, "SlideLeft");

    private void StartReactionSteerRight(EnemyBase enemy) => StartSlide(enemy, RightSlideColumn, "SlideRight");

    // The grid column, beside its own, that a swerving vehicle runs into.
    private const int LeftSlideColumn = 1;
    private const int RightSlideColumn = -1;

    /// <summary>
    /// The column beside its own that a dying vehicle's <paramref name="reaction"/> sweeps (0 for a slide back);
    /// false for a reaction that is no slide.
    /// </summary>
    internal static bool SlideSide(DeathReaction reaction, out int sideColumn)
    {
        sideColumn = reaction switch
        {
            DeathReaction.SlideLeft => LeftSlideColumn,
            DeathReaction.SlideRight => RightSlideColumn,
            _ => 0,
        };
        return reaction is DeathReaction.SlideBack or DeathReaction.SlideLeft or DeathReaction.SlideRight;
    }

    /// <summary>A vehicle in <paramref name="cell"/> is in the path of a slide from <paramref name="from"/> that sweeps <paramref name="sideColumn"/>.</summary>
    internal static bool InSlidePath(Int2 from, int sideColumn, Int2 cell) =>
        cell.y > from.y && (cell.x == from.x || cell.x == from.x + sideColumn);

    /// <summary>
    /// Marks the living enemies in the slide's path as crushable (rows beyond the dying one's, in its column
    /// and the column <paramref name="sideColumn"/> away) and starts the movement.
    /// </summary>
    private void StartSlide(EnemyBase enemy, int sideColumn, string animation)
    {
        var cell = enemy.GridPosition();
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (!e.piece.IsAlive()) continue;
            if (InSlidePath(cell, sideColumn, e.GridPosition())) e.piece.SetCanBeCrushed(true);
        }
        enemy.PlayDeathAnimation(animation);
    }
}
