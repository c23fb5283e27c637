using Engine.Animation;

/// <summary>
/// An enemy vehicle of the formation: its grid cell, its piece and the two animation controllers (the
/// vehicle's hit and spin reactions, the piece's death movements). It is the side that reports to the hub.
/// </summary>
public sealed class EnemyBase : Behaviour
{
    /// <summary>The vehicle's piece: body, gunner and hit points.</summary>
    public Enemy piece = null!;

    [Authored] internal AnimationController _pieceAnimator = null!;
    [Authored] internal AnimationController _vehicleAnimator = null!;

    /// <summary>The grid cell: x the column, y the row.</summary>
    public Int2 _gridPosition;

    protected override void OnCreate() => _pieceAnimator.Enabled = false;

    protected override void OnFirstFrame() => GameManager.Instance?.OnEnemySpawn(this);

    /// <summary>Places the vehicle at <paramref name="position"/> (world) and stores its cell.</summary>
    public void SetPosition(Vector3 position, Int2 gridPos)
    {
        Transform.Position = position;
        _gridPosition = gridPos;
    }

    public Int2 GridPosition() => _gridPosition;

    /// <summary>The vehicle's "Hit" reaction.</summary>
    public void OnHit() => _vehicleAnimator.SetTrigger("Hit");

    /// <summary>Starts the zone's death reaction, then spins the vehicle for a tyre.</summary>
    public void OnHitLocation(HitLocation hitLocation)
    {
        GameManager.Instance?.OnEnemyDeathChainStart(hitLocation, this);
        switch (hitLocation.type)
        {
            case HitLocation.Location.TireFR:
            case HitLocation.Location.TireBR:
                _vehicleAnimator.SetTrigger("SpinR");
                break;
            case HitLocation.Location.TireFL:
            case HitLocation.Location.TireBL:
                _vehicleAnimator.SetTrigger("SpinL");
                break;
        }
    }

    /// <summary>Starts the death movement <paramref name="name"/> ("SlideBack", "SlideLeft" or "SlideRight").</summary>
    public void PlayDeathAnimation(string name)
    {
        Log.Debug("Play death animation: " + name);
        _pieceAnimator.Enabled = true;
        _pieceAnimator.SetTrigger(name);
        GameManager.Instance?.OnEnemyAnimationStart();
    }

    /// <summary>The piece died: closes the movement count if one was running, then counts the vehicle dead.</summary>
    public void OnDeath()
    {
        bool moving = _pieceAnimator.Enabled;
        _pieceAnimator.Enabled = false;
        var manager = GameManager.Instance;
        if (manager is null) return;
        if (moving) manager.OnEnemyAnimationStop();
        manager.OnEnemyDeath(this);
    }
}
