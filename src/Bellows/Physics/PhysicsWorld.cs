using System.Numerics;

namespace Bellows.Physics;

/// <summary>
/// The physics of one world: its colliders and bodies, the step that runs after every FixedUpdate pass,
/// and the queries behind <see cref="Physics"/>.
/// <para>
/// Which pairs report: a pair where either collider is a trigger reports trigger enter/stay/exit when at
/// least one side has a rigidbody (a kinematic one counts). A pair of solid colliders reports collision
/// enter/stay/exit when at least one side has a rigidbody; when neither body is dynamic (kinematic
/// against kinematic or against a collider without a body, as belt carriers passing a range collider are)
/// it reports only while <see cref="reportKinematicContacts"/> is on, which it is by default. Colliders
/// without any body never report to each other, nor do colliders of the same body, of layers set to
/// ignore each other (<see cref="IgnoreLayerCollision"/>), of a pair set to ignore each other, or of a
/// body with <see cref="Rigidbody.detectCollisions"/> off. Only dynamic bodies are pushed apart.
/// </para>
/// <para>
/// Callbacks go to every enabled behaviour on the collider's object and, when the body sits on another
/// object, on the body's object. Pairs are of colliders: a body with two colliders inside one trigger
/// enters it twice. A pair exits when it separates or when either collider is disabled,
/// deactivated or destroyed; the exit is delivered in the next step, to whichever side is still there.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> s_byDistance = static (x, y) => x.distance.CompareTo(y.distance);

    private readonly World _world;
    private readonly SlotList<Collider, ColliderSlot> _colliders = new();
    private readonly SlotList<Rigidbody, BodySlot> _bodies = new();
    private readonly BroadPhase _broad;
    private readonly List<CandidatePair> _candidates = new();
    private readonly Dictionary<long, ContactPair> _contacts = new(PairKeyComparer.Instance);
    private readonly SlotList<ContactPair, PairSlot> _active = new();
    private readonly Stack<ContactPair> _pool = new();
    private readonly List<ContactPair> _released = new();
    private readonly List<ContactEvent> _events = new();
    private readonly uint[] _layerCollides = new uint[LayerMask.Count];
    private readonly HashSet<long> _ignoredPairs = new(PairKeyComparer.Instance);
    private readonly List<RaycastHit> _hits = new();
    internal readonly List<Collider> QueryScratch = new();
    private int _nextId = 1;
    private int _stamp;
    private bool _stepping;

    private PhysicsWorld(World world)
    {
        _world = world;
        _broad = new BroadPhase(this);
        Array.Fill(_layerCollides, uint.MaxValue);
        world.AddSystem(FramePhase.FixedStep, Step);
    }

    public static PhysicsWorld For(World world) => world.GetService(static w => new PhysicsWorld(w));

    internal static PhysicsWorld? ForCurrent() => World.Current is { } w ? For(w) : null;

    internal LayerNames Layers { get; } = new();

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether solid pairs with no dynamic body report collisions (on by default).</summary>
    public bool reportKinematicContacts { get; set; } = true;

    /// <summary>Enabled colliders on active objects, in no particular order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders.Items;

    public IReadOnlyList<Rigidbody> Bodies => _bodies.Items;

    /// <summary>How many pairs are touching after the last step.</summary>
    public int ContactCount => _active.Count;

    /// <summary>Bumped when a body joins or leaves, so colliders look for theirs again.</summary>
    internal int BodyVersion { get; private set; }

    // ---- membership --------------------------------------------------------------------------

    private struct ColliderSlot : ISlotField<Collider>
    {
        public static ref int Of(Collider c) => ref c.Slot;
    }

    private struct BodySlot : ISlotField<Rigidbody>
    {
        public static ref int Of(Rigidbody b) => ref b.Slot;
    }

    private struct PairSlot : ISlotField<ContactPair>
    {
        public static ref int Of(ContactPair p) => ref p.Index;
    }

    internal void Add(Collider c)
    {
        if (c.Owner is not null) return;
        c.Owner = this;
        if (c.Id == 0) c.Id = _nextId++;
        _colliders.Add(c);
        _broad.Added(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Owner != this) return;
        _colliders.Remove(c);
        c.Owner = null;
        _broad.Removed();
    }

    internal void Add(Rigidbody b)
    {
        if (b.Owner is not null) return;
        b.Owner = this;
        _bodies.Add(b);
        BodiesChanged();
    }

    internal void Remove(Rigidbody b)
    {
        if (b.Owner != this) return;
        _bodies.Remove(b);
        b.Owner = null;
        BodiesChanged();
    }

    internal void BodiesChanged() => BodyVersion++;

    // ---- layers and ignored pairs ------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollides[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerMask.Count) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        long key = KeyFor(collider1, collider2);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(KeyFor(collider1, collider2));

    private long KeyFor(Collider a, Collider b)
    {
        if (a.Id == 0) a.Id = _nextId++;
        if (b.Id == 0) b.Id = _nextId++;
        return Key(a, b);
    }

    private static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- the step ----------------------------------------------------------------------------

    /// <summary>Runs one physics step of <paramref name="deltaTime"/> seconds and delivers its callbacks.</summary>
    public void Simulate(float deltaTime)
    {
        // A callback that asks for another step would tear the contact lists it is being told about
        // (and, told the same enter again, ask again without end): the guard spans the delivery too.
        if (_stepping) return;
        _stepping = true;
        try
        {
            _stamp++;
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(deltaTime, gravity);
            _broad.FindPairs(_candidates);
            for (int i = 0; i < _candidates.Count; i++) Process(_candidates[i].A, _candidates[i].B);
            CollectExits();
            Deliver();
        }
        finally
        {
            _stepping = false;
        }
    }

    private void Step() => Simulate(_world.Time.fixedDeltaTime);

    private void Process(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        if (ra is null && rb is null) return;
        if (ReferenceEquals(ra, rb)) return;
        if (ra is { detectCollisions: false } || rb is { detectCollisions: false }) return;
        if ((_layerCollides[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0) return;
        long key = Key(a, b);
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(key)) return;
        bool trigger = a.isTrigger || b.isTrigger;
        bool dynA = ra is { IsDynamic: true }, dynB = rb is { IsDynamic: true };
        if (!trigger && !dynA && !dynB && !reportKinematicContacts) return;

        if (!ShapeQueries.Contact(a.Shape, b.Shape, out var contact)) return;

        Vector3 relative = default;
        if (!trigger)
        {
            relative = (rb?.velocity ?? default) - (ra?.velocity ?? default);
            if (dynA || dynB) Resolve(ra, rb, dynA, dynB, contact);
        }

        if (!_contacts.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.Key = key;
            pair.Trigger = trigger;
            _active.Add(pair);
            _contacts.Add(key, pair);
            _events.Add(new ContactEvent(pair, ContactEventKind.Enter, trigger));
        }
        else if (pair.Trigger != trigger)
        {
            // Became (or stopped being) a trigger while touching: one kind ends, the other begins.
            _events.Add(new ContactEvent(pair, ContactEventKind.Exit, pair.Trigger));
            pair.Trigger = trigger;
            _events.Add(new ContactEvent(pair, ContactEventKind.Enter, trigger));
        }
        else
        {
            _events.Add(new ContactEvent(pair, ContactEventKind.Stay, trigger));
        }
        pair.Stamp = _stamp;

        if (!trigger)
        {
            pair.ForA ??= new Collision(a, b);
            pair.ForB ??= new Collision(b, a);
            pair.ForA.Set(a, b, contact.Point, -contact.Normal, contact.Depth, relative);
            pair.ForB.Set(b, a, contact.Point, contact.Normal, contact.Depth, -relative);
        }
    }

    /// <summary>Moves dynamic bodies out of each other and of what does not move; no bounce, no friction.</summary>
    private static void Resolve(Rigidbody? ra, Rigidbody? rb, bool dynA, bool dynB, in ShapeContact c)
    {
        var n = c.Normal;
        if (dynA && dynB)
        {
            float ia = ra!.InverseMass, ib = rb!.InverseMass, sum = ia + ib;
            ra.Shift(-n * (c.Depth * ia / sum));
            rb.Shift(n * (c.Depth * ib / sum));
            // Between two moving bodies the closing speed is shared by mass, so momentum is kept.
            float closing = Vector3.Dot(rb.velocity - ra.velocity, n);
            if (closing < 0f)
            {
                float j = -closing / sum;
                ra.AddVelocity(-n * (j * ia));
                rb.AddVelocity(n * (j * ib));
            }
        }
        else if (dynA)
        {
            ra!.Push(-n * c.Depth, -n);
        }
        else
        {
            rb!.Push(n * c.Depth, n);
        }
    }

    private void CollectExits()
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var pair = _active[i];
            if (pair.Stamp == _stamp) continue;
            _events.Add(new ContactEvent(pair, ContactEventKind.Exit, pair.Trigger));
            _active.RemoveAt(i);
            _contacts.Remove(pair.Key);
            _released.Add(pair);
        }
    }

    private void Deliver()
    {
        // Exits first, so a carrier that leaves one volume and enters the next is told in that order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if ((e.Kind == ContactEventKind.Exit) != (pass == 0)) continue;
                var p = e.Pair;
                if (e.Kind == ContactEventKind.Exit && !e.Trigger)
                {
                    p.ForA?.Separated();
                    p.ForB?.Separated();
                }
                DeliverSide(p.A, p.B, p.ForA, e);
                DeliverSide(p.B, p.A, p.ForB, e);
            }
        }
        _events.Clear();
        for (int i = 0; i < _released.Count; i++)
        {
            var p = _released[i];
            p.A = null!;
            p.B = null!;
            _pool.Push(p);
        }
        _released.Clear();
    }

    private static void DeliverSide(Collider self, Collider other, Collision? info, in ContactEvent e)
    {
        // A destroyed collider's object may live on and is told; a destroyed object is not.
        if (!self.IsAttached) return;
        var go = self.gameObject;
        DeliverTo(go, other, info, e);
        var body = self.attachedRigidbody;
        if (body is not null && !ReferenceEquals(body.gameObject, go)) DeliverTo(body.gameObject, other, info, e);
    }

    private static void DeliverTo(GameObject go, Collider other, Collision? info, in ContactEvent e)
    {
        if (go.IsDestroyed || go.DestroyPending) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.EnabledCalled || b.DestroyPending || b.IsDestroyed) continue;
            if (e.Trigger)
            {
                if (!b.Hooks.Trigger) continue;
                switch (e.Kind)
                {
                    case ContactEventKind.Enter: b.CallTriggerEnter(other); break;
                    case ContactEventKind.Stay: b.CallTriggerStay(other); break;
                    default: b.CallTriggerExit(other); break;
                }
            }
            else
            {
                if (!b.Hooks.Collision || info is null) continue;
                switch (e.Kind)
                {
                    case ContactEventKind.Enter: b.CallCollisionEnter(info); break;
                    case ContactEventKind.Stay: b.CallCollisionStay(info); break;
                    default: b.CallCollisionExit(info); break;
                }
            }
        }
    }

    // ---- queries -----------------------------------------------------------------------------

    private bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        if (!c.IsLive) return false;
        if ((layerMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (!c.isTrigger) return true;
        return triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => queriesHitTriggers,
        };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!PrepareRay(ref direction, ref maxDistance)) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (!shape.Bounds.IntersectRay(origin, direction, out float enter) || enter > best) continue;
            if (!ShapeQueries.Raycast(shape, origin, direction, best, out float d, out var n)) continue;
            best = d;
            hit = new RaycastHit(c, origin + direction * d, n, d);
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        if (!PrepareRay(ref direction, ref maxDistance)) return 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (!shape.Bounds.IntersectRay(origin, direction, out float enter) || enter > maxDistance) continue;
            if (!ShapeQueries.Raycast(shape, origin, direction, maxDistance, out float d, out var n)) continue;
            results.Add(new RaycastHit(c, origin + direction * d, n, d));
        }
        results.Sort(s_byDistance);
        return results.Count;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, _hits, maxDistance, layerMask, triggers);
        var array = _hits.ToArray();
        _hits.Clear();
        return array;
    }

    internal int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        RaycastAll(origin, direction, _hits, maxDistance, layerMask, triggers);
        int n = Math.Min(results.Length, _hits.Count);
        _hits.CopyTo(0, results, 0, n);
        _hits.Clear();
        return n;
    }

    private static bool PrepareRay(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        direction /= len;
        return true;
    }

    /// <summary>The colliders that overlap a shape, into <paramref name="results"/> (cleared first).</summary>
    internal int Overlap(in WorldShape probe, List<Collider> results, int layerMask, QueryTriggerInteraction triggers)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (!shape.Bounds.Intersects(probe.Bounds)) continue;
            if (ShapeQueries.Overlaps(probe, shape)) results.Add(c);
        }
        return results.Count;
    }

    internal bool Any(in WorldShape probe, int layerMask, QueryTriggerInteraction triggers)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            ref readonly var shape = ref c.Shape;
            if (shape.Bounds.Intersects(probe.Bounds) && ShapeQueries.Overlaps(probe, shape)) return true;
        }
        return false;
    }
}
