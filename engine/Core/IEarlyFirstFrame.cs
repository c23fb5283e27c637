namespace Engine;

/// <summary>
/// A behaviour whose first-frame hook runs before those of the other behaviours starting in the same frame
/// (the scene's container, which must inject them first).
/// </summary>
internal interface IEarlyFirstFrame
{
}
