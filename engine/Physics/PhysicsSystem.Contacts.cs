using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsSystem
{
    // Contacts deeper than this (negative: a gap this small) count as touching; shallower ones are only the
    // solver's look-ahead.
    private const float TouchTolerance = -1e-3f;

    private HashSet<ulong> _touching = new();
    private HashSet<ulong> _touchedBefore = new();
    private readonly List<BeganContact> _began = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly Collision _collision = new();
    private PhysicsLayerTable _stepLayers = null!;

    private readonly struct BeganContact
    {
        public BeganContact(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normal)
        {
            A = a;
            B = b;
            BodyA = a.Proxy!.Body;
            BodyB = b.Proxy!.Body;
            Trigger = trigger;
            Point = point;
            Normal = normal;
        }

        public Collider A { get; }
        public Collider B { get; }

        // Taken when the contact was found: a callback delivered before may take a collider out of the world.
        public RigidBody? BodyA { get; }
        public RigidBody? BodyB { get; }
        public bool Trigger { get; }
        public Vector3 Point { get; }

        /// <summary>Points from A toward B (the direction B is pushed).</summary>
        public Vector3 Normal { get; }
    }

    /// <summary>Broad phase: shapes of one body never meet; static pairs never do; then the layer matrix decides.</summary>
    internal bool MayTouch(Collider a, Collider b)
    {
        if (a.Proxy!.Body is null && b.Proxy!.Body is null) return false;
        if (a.Proxy!.Body == b.Proxy!.Body) return false;
        return _stepLayers.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    /// <summary>
    /// Narrow phase, once per step for every touching pair: records the pair and says whether the solver should push
    /// them apart (never for triggers, nor for pairs where neither side is dynamic).
    /// </summary>
    internal bool OnContact(Collider a, Collider b, Vector3 pointA, Vector3 pointB, Vector3 normal, float penetration)
    {
        bool trigger = a.isTrigger || b.isTrigger;
        if (penetration >= TouchTolerance)
        {
            ulong key = PairKey(a.Proxy!.Id, b.Proxy!.Id);
            if (_touching.Add(key) && !_touchedBefore.Contains(key))
                _began.Add(new BeganContact(a, b, trigger, (pointA + pointB) * 0.5f, normal));
        }
        if (trigger) return false;
        return IsDynamic(a.Proxy!.Body) || IsDynamic(b.Proxy!.Body);
    }

    private static bool IsDynamic(RigidBody? body) => body is not null && body.Proxy!.AppliedMotion == RigidBodyMotion.Dynamic;

    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>A pair touching this step and not the last has begun; the sets swap so nothing is allocated.</summary>
    private void BeginContacts()
    {
        (_touchedBefore, _touching) = (_touching, _touchedBefore);
        _touching.Clear();
        _began.Clear();
    }

    private void DeliverContacts()
    {
        for (int i = 0; i < _began.Count; i++)
        {
            var contact = _began[i];
            Deliver(contact.A, contact.BodyA, contact.B, contact.BodyB, contact.Trigger, contact.Point, -contact.Normal);
            Deliver(contact.B, contact.BodyB, contact.A, contact.BodyA, contact.Trigger, contact.Point, contact.Normal);
        }
        _began.Clear();
    }

    /// <summary>
    /// One side of a contact that began: the behaviours of <paramref name="self"/>'s object and of its body's object
    /// hear of <paramref name="other"/>, as a trigger entered or as a collision whose normal points toward them.
    /// </summary>
    private void Deliver(Collider self, RigidBody? selfBody, Collider other, RigidBody? otherBody, bool trigger, Vector3 point, Vector3 normal)
    {
        CollectReceivers(self, selfBody, collision: !trigger);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var receiver = _receivers[i];
            if (!receiver.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    receiver.OnTriggerEntered(other);
                    continue;
                }
                _collision.Collider = other;
                _collision.RigidBody = otherBody;
                _collision.Point = point;
                _collision.Normal = normal;
                receiver.OnCollisionBegan(_collision);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
        _receivers.Clear();
    }

    /// <summary>The behaviours of the collider's object and of its body's object, each once, taken before any runs.</summary>
    private void CollectReceivers(Collider self, RigidBody? body, bool collision)
    {
        _receivers.Clear();
        if (self.IsDestroyed || self.SceneObject.IsDestroyed) return;
        CollectFrom(self.SceneObject, collision);
        if (body is not null && body.SceneObject != self.SceneObject && !body.SceneObject.IsDestroyed)
            CollectFrom(body.SceneObject, collision);
    }

    private void CollectFrom(SceneObject o, bool collision)
    {
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b) continue;
            var hooks = b.Hooks;
            if (collision ? hooks.CollisionBegan : hooks.TriggerEntered) _receivers.Add(b);
        }
    }
}
