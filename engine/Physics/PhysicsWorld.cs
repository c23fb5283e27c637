using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Queries and settings of the running engine's physics world (<see cref="PhysicsSystem"/> of
/// <see cref="EngineRuntime.Current"/>). Queries see colliders where they were placed at the last physics step, and
/// colliders and bodies that entered the world since where their objects are at the query. Main thread only.
/// </summary>
public static class PhysicsWorld
{
    private static PhysicsSystem System => EngineRuntime.Current.Physics;

    /// <summary>Acceleration of dynamic bodies that use gravity. Default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => System.Gravity;
        set => System.Gravity = value;
    }

    /// <summary>
    /// Casts a ray and reports the nearest collider it strikes within <paramref name="maxDistance"/> on a layer of
    /// <paramref name="layerMask"/> (bit n for layer n; -1 for all). A collider that contains the origin is not
    /// reported. Trigger volumes count unless <paramref name="includeTriggers"/> is false. A zero direction strikes
    /// nothing; a non-finite origin or direction throws <see cref="ArgumentException"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = true) =>
        System.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Writes the colliders on a layer of <paramref name="layerMask"/> that overlap the sphere into
    /// <paramref name="results"/>, at most its length, and returns how many it wrote. Allocates nothing.
    /// Trigger volumes count unless <paramref name="includeTriggers"/> is false. A negative radius throws
    /// <see cref="ArgumentOutOfRangeException"/>.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool includeTriggers = true) =>
        System.OverlapSphere(center, radius, results, layerMask, includeTriggers);
}
