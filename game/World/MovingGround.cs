/// <summary>One road piece: moves with the spawner's speed and is recycled past its line.</summary>
public sealed class MovingGround : Behaviour
{
    public GroundSpawner? spawner;

    protected override void OnUpdate()
    {
        if (spawner is null) return;
        Transform.TranslateLocal(spawner.movementSpeed * spawner.direction * GameTime.DeltaTime);
    }

    protected override void OnPhysicsStep()
    {
        if (spawner is not null && Transform.Position.Z > spawner.destroyZone) spawner.DestroyPiece(this);
    }
}
