public sealed partial class HitLocation
{
    /// <summary>The hit zones of an enemy vehicle.</summary>
    public enum Location
    {
        Driver = 0,
        TireFR = 1,
        TireBR = 2,
        TireFL = 3,
        TireBL = 4,
        Engine = 5,
    }
}
