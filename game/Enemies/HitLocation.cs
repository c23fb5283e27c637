/// <summary>Marks a collider of an enemy piece as one of the vehicle's six zones.</summary>
public sealed partial class HitLocation : Behaviour
{
    public Location type;
}
