/*
 * Answers ray and sphere queries against the physics world's dynamic tree. Both queries check
 * their arguments, place newly entered objects through PlaceEntered, store the layer mask and
 * trigger choice in shared fields, then search the tree. The ray cast filters inside the tree
 * through two delegates, while the sphere query gathers candidates by bounding box, then filters
 * and tests them one by one. The shared fields and candidate list mean that two queries must not
 * run at the same time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// The tree hands AcceptsProxy only a proxy, so each query's mask and trigger choice reach it
    /// through these fields and must be set before the search starts.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>See <see cref="PhysicsWorld.Raycast"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool includeTriggers = true)
    {
        hit = default;
        if (!IsFinite(origin)) throw new ArgumentException("A ray's origin must be finite.", nameof(origin));
        if (!IsFinite(direction)) throw new ArgumentException("A ray's direction must be finite.", nameof(direction));
        if (float.IsNaN(maxDistance)) throw new ArgumentException("A ray's length must be a number.", nameof(maxDistance));
        float length = direction.Length();
        // Returning here also keeps the division below from producing NaN or huge values for a
        // zero or tiny direction.
        if (length < 1e-12f || maxDistance <= 0f || layerMask == 0) return false;
        var unit = direction / length;
        PlaceEntered();
        if (_world is null) return false;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, unit, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin, unit, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        var collider = shape.Owner;
        // As unit has length 1, lambda is a distance in world units: direction (0, 0, 4) meeting a
        // surface 3 units away gives lambda 3, not 0.75.
        hit = new RaycastHit(origin + unit * lambda, Vector3.Normalize(normal), lambda, collider, collider.Proxy!.Body);
        return true;
    }

    /// <summary>See <see cref="PhysicsWorld.OverlapSphere"/>.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = -1, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsFinite(center)) throw new ArgumentException("A sphere's centre must be finite.", nameof(center));
        // The negated comparison also rejects NaN, which a plain radius < 0 would let through.
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A sphere's radius must be zero or more.");
        if (results.Length == 0 || layerMask == 0) return 0;
        PlaceEntered();
        if (_world is null) return 0;
        _queryMask = layerMask;
        _queryTriggers = includeTriggers;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        var sphere = SupportPrimitives.CreateSphere(radius);
        int count = 0;
        for (int i = 0; i < _candidates.Count && count < results.Length; i++)
        {
            // Besides applying the mask, this check guarantees that the cast on the next line
            // succeeds.
            if (!AcceptsProxy(_candidates[i])) continue;
            var shape = (ColliderShape)_candidates[i];
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            // The sphere shape sits at the origin, so the body is expressed relative to it: centre
            // (5, 0, 0) and body (7, 0, 0) give (2, 0, 0).
            var position = body.Position - (JVector)center;
            if (NarrowPhase.Overlap(in sphere, in shape, in orientation, in position)) results[count++] = shape.Owner;
        }
        _candidates.Clear();
        return count;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Owner;
        if (!_queryTriggers && c.isTrigger) return false;
        // Layer 3 tests bit 8, so mask 9 (layers 0 and 3) accepts it and mask 1 does not.
        return (_queryMask & (1 << c.SceneObject.Layer)) != 0;
    }

    // A ray that starts inside a collider does not report it (a zero normal marks that case).
    private static bool AcceptsRayResult(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
