using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentrel.Engine;

/// <summary>
/// Decides during the Jitter step which shape pairs touch, push or overlap (its narrow-phase filter), remembers the
/// touching body pairs and overlapping collider pairs across steps, and after the step turns the changes into hooks.
/// Only records while Jitter runs; every hook is called afterwards.
/// </summary>
internal sealed class ContactTracker : INarrowPhaseFilter
{
    const int MaxPointsPerPair = 8;

    readonly PhysicsWorld owner;
    readonly World world;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();
    readonly Dictionary<ulong, ContactPair> contacts = new();
    readonly Dictionary<ulong, TriggerPair> triggers = new();
    readonly Stack<ContactPair> contactPool = new();
    readonly List<ContactPair> entered = new();
    readonly List<TriggerEvent> triggerEvents = new();
    readonly List<CollisionEvent> collisionEvents = new();
    readonly List<ulong> removals = new();
    readonly List<Component> receivers = new();
    readonly List<Collision> collisionPool = new();
    int collisionsUsed;
    int step;

    static readonly Comparison<CollisionEvent> CompareCollisions = CollisionEventOrder.Instance.Compare;
    static readonly Comparison<TriggerEvent> CompareTriggers = TriggerEventOrder.Instance.Compare;

    public ContactTracker(PhysicsWorld owner, World world)
    {
        this.owner = owner;
        this.world = world;
    }

    public void BeginStep() => step++;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not IColliderShape sa || shapeB is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        var ea = ca.Body;
        var eb = cb.Body;
        if (ea == null || eb == null || ea == eb) return false;
        if (owner.LayerCollisions.IsIgnored(ca.GameObject.Layer, cb.GameObject.Layer)) return false;

        if (ca.IsTrigger || cb.IsTrigger)
        {
            // Two statics never meet here; a trigger needs a rigid body on one side.
            if (penetration >= 0) RecordTrigger(ca, cb);
            return false;
        }

        // Statics and kinematic bodies only touch bodies that are not kinematic (dynamic or frozen).
        bool aActive = ea.Owner != null && !ea.IsKinematic;
        bool bActive = eb.Owner != null && !eb.IsKinematic;
        if (!aActive && !bActive) return false;

        if ((shapeA is TriangleShape || shapeB is TriangleShape) &&
            !edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;

        // A pushable body (finite mass) takes part: let Jitter solve it; the touch is read from its contacts after
        // the step, since resting contacts hover at a hair's gap and never overlap again.
        if (ea.IsPushable || eb.IsPushable) return true;

        // Between two infinite masses there is nothing to solve and nothing corrects the overlap, so an overlap
        // found here is the touch itself.
        if (penetration >= 0) RecordContact(ea, eb, ca, cb, shapeA.ShapeId, shapeB.ShapeId, pointA, pointB, normal, penetration);
        return false;
    }

    /// <summary>Surfaces closer than this count as touching (world units).</summary>
    public const float ContactOffset = 0.02f;

    /// <summary>After the step: every solved contact of a pushable body that touches is a touch of its body pair.</summary>
    public void CollectSolvedContacts(List<PhysicsBody> bodies)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (!e.IsPushable) continue;
            foreach (var arbiter in e.Body.Contacts)
            {
                var other = arbiter.Body1 == e.Body ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is not PhysicsBody oe) continue;
                // A pair of two pushable bodies is read once, from the older body.
                if (oe.IsPushable && oe.Id < e.Id) continue;
                ReadArbiter(arbiter);
            }
        }
    }

    void ReadArbiter(Jitter2.Dynamics.Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody e1 || arbiter.Body2.Tag is not PhysicsBody e2) return;
        ref var cd = ref arbiter.Handle.Data;
        var c1 = FindCollider(e1, cd.Key.Key1) ?? FindCollider(e1, cd.Key.Key2);
        var c2 = FindCollider(e2, cd.Key.Key2) ?? FindCollider(e2, cd.Key.Key1);
        if (c1 == null || c2 == null) return;
        var pos1 = arbiter.Body1.Position;
        var pos2 = arbiter.Body2.Position;
        uint mask = cd.UsageMask;
        for (int k = 0; k < 4; k++)
        {
            uint bit = k switch { 0 => ContactData.MaskContact0, 1 => ContactData.MaskContact1, 2 => ContactData.MaskContact2, _ => ContactData.MaskContact3 };
            if ((mask & bit) == 0) continue;
            ref var c = ref (k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3);
            var p1 = pos1 + c.RelativePosition1;
            var p2 = pos2 + c.RelativePosition2;
            var n = c.Normal;
            float penetration = JVector.Dot(p1 - p2, n);
            if (penetration < -ContactOffset) continue;
            RecordContact(e1, e2, c1, c2, cd.Key.Key1, cd.Key.Key2, p1, p2, n, penetration);
        }
    }

    static Collider? FindCollider(PhysicsBody e, ulong shapeId)
    {
        if (e.StaticCollider != null) return e.StaticCollider;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var shapes = e.Colliders[i].Shapes;
            for (int s = 0; s < shapes.Count; s++)
                if (shapes[s].ShapeId == shapeId) return e.Colliders[i];
        }
        return null;
    }

    void RecordContact(PhysicsBody ea, PhysicsBody eb, Collider ca, Collider cb, ulong sA, ulong sB,
        JVector pA, JVector pB, JVector n, float penetration)
    {
        // Pairs are kept with the older body first; the normal then runs from the first to the second.
        if (ea.Id > eb.Id)
        {
            (ea, eb) = (eb, ea);
            (ca, cb) = (cb, ca);
            (sA, sB) = (sB, sA);
            (pA, pB) = (pB, pA);
            n = -n;
        }
        ulong key = ((ulong)(uint)ea.Id << 32) | (uint)eb.Id;
        if (!contacts.TryGetValue(key, out var pair))
        {
            pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
            pair.A = ea;
            pair.B = eb;
            pair.ColliderA = ca;
            pair.ColliderB = cb;
            pair.FirstStep = step;
            pair.Count = 0;
            pair.RelativeVelocity = eb.PreVelocity - ea.PreVelocity;
            contacts.Add(key, pair);
            entered.Add(pair);
        }
        pair.LastStep = step;
        if (pair.FirstStep == step) pair.Add(new PairPoint(PhysicsWorld.ToV((pA + pB) * 0.5f), PhysicsWorld.ToV(n), -penetration, ca, cb, sA, sB));
    }

    void RecordTrigger(Collider ca, Collider cb)
    {
        if (ca.Id > cb.Id) (ca, cb) = (cb, ca);
        ulong key = ((ulong)(uint)ca.Id << 32) | (uint)cb.Id;
        if (triggers.TryGetValue(key, out var pair))
        {
            pair.LastStep = step;
            triggers[key] = pair;
            return;
        }
        triggers.Add(key, new TriggerPair(ca, cb, step));
        triggerEvents.Add(new TriggerEvent(key, ca, cb, true));
    }

    /// <summary>After the step: ends the pairs that no longer touch and builds the hooks to deliver.</summary>
    public void EndStep()
    {
        // The last delivery is over: its pooled collisions are free again.
        for (int i = 0; i < collisionsUsed; i++) collisionPool[i].Release();
        collisionsUsed = 0;
        removals.Clear();
        foreach (var kv in contacts)
        {
            var p = kv.Value;
            if (p.LastStep == step || KeepContact(p)) continue;
            removals.Add(kv.Key);
        }
        for (int i = 0; i < removals.Count; i++)
        {
            contacts.Remove(removals[i], out var p);
            Release(p!);
        }

        removals.Clear();
        foreach (var kv in triggers)
        {
            var p = kv.Value;
            if (p.LastStep == step || (Asleep(p.A.Body) && Asleep(p.B.Body))) continue;
            removals.Add(kv.Key);
            triggerEvents.Add(new TriggerEvent(kv.Key, p.A, p.B, false));
        }
        for (int i = 0; i < removals.Count; i++) triggers.Remove(removals[i]);
        removals.Clear();

        for (int i = 0; i < entered.Count; i++)
        {
            var p = entered[i];
            if (p.LastStep != step || p.FirstStep != step || p.Count == 0) continue;
            collisionEvents.Add(new CollisionEvent(((ulong)(uint)p.A.Id << 32) | (uint)p.B.Id,
                p.ColliderA, p.ColliderB, Side(p, forA: true), Side(p, forA: false)));
        }
        entered.Clear();
        // Sorted as spans with cached comparisons: List.Sort with a comparer makes a delegate on every call.
        if (collisionEvents.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(collisionEvents).Sort(CompareCollisions);
        if (triggerEvents.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triggerEvents).Sort(CompareTriggers);
    }

    bool KeepContact(ContactPair p)
    {
        // A resting pair that Jitter put to sleep is not tested, yet still touches.
        if (Asleep(p.A) && Asleep(p.B)) return true;
        return false;
    }

    static bool Asleep(PhysicsBody? e) => e == null || e.IsStatic || !e.Body.IsActive;

    Collision Side(ContactPair p, bool forA)
    {
        Collision? pooled = null;
        if (owner.ReuseCollisionCallbacks)
        {
            if (collisionsUsed == collisionPool.Count) collisionPool.Add(new Collision(MaxPointsPerPair));
            pooled = collisionPool[collisionsUsed++];
        }
        var points = pooled != null ? pooled.Buffer : new ContactPoint[p.Count];
        for (int i = 0; i < p.Count; i++)
        {
            ref var q = ref p.Points[i];
            // Stored normals run from A to B; each side sees the normal pointing at itself.
            points[i] = forA
                ? new ContactPoint(q.Point, -q.Normal, q.Separation, q.ColliderA, q.ColliderB)
                : new ContactPoint(q.Point, q.Normal, q.Separation, q.ColliderB, q.ColliderA);
        }
        if (pooled != null)
        {
            if (forA) pooled.Refill(p.ColliderB, p.B.Owner, p.Count, p.RelativeVelocity);
            else pooled.Refill(p.ColliderA, p.A.Owner, p.Count, -p.RelativeVelocity);
            return pooled;
        }
        return forA
            ? new Collision(p.ColliderB, p.B.Owner, points, p.RelativeVelocity)
            : new Collision(p.ColliderA, p.A.Owner, points, -p.RelativeVelocity);
    }

    /// <summary>Calls the hooks gathered by <see cref="EndStep"/>, collisions first, then trigger enters and exits.</summary>
    public void Deliver()
    {
        for (int i = 0; i < collisionEvents.Count; i++)
        {
            var ev = collisionEvents[i];
            CollectReceivers(ev.ColliderA, ev.ColliderA.AttachedRigidbody);
            for (int k = 0; k < receivers.Count; k++) Call(receivers[k], ev.SideA, null, 0);
            CollectReceivers(ev.ColliderB, ev.ColliderB.AttachedRigidbody);
            for (int k = 0; k < receivers.Count; k++) Call(receivers[k], ev.SideB, null, 0);
        }
        collisionEvents.Clear();
        // Enters before exits, each in pair order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < triggerEvents.Count; i++)
            {
                var ev = triggerEvents[i];
                if (ev.Enter != (pass == 0)) continue;
                int kind = ev.Enter ? 1 : 2;
                CollectReceivers(ev.A, ev.A.AttachedRigidbody);
                for (int k = 0; k < receivers.Count; k++) Call(receivers[k], null, ev.B, kind);
                CollectReceivers(ev.B, ev.B.AttachedRigidbody);
                for (int k = 0; k < receivers.Count; k++) Call(receivers[k], null, ev.A, kind);
            }
        }
        triggerEvents.Clear();
        receivers.Clear();
    }

    void CollectReceivers(Collider c, Rigidbody? rb)
    {
        receivers.Clear();
        var go = c.GameObject;
        if (c.IsDestroyed || !go.ActiveInHierarchy) return;
        Add(go);
        if (rb != null && rb.GameObject != go && rb.GameObject.ActiveInHierarchy) Add(rb.GameObject);
    }

    void Add(GameObject go)
    {
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) receivers.Add(list[i]);
    }

    static void Call(Component c, Collision? collision, Collider? other, int kind)
    {
        if (c.Life != ComponentLife.Awoken || !c.GameObject.ActiveInHierarchy) return;
        try
        {
            if (kind == 0) c.OnCollisionEnter(collision!);
            else if (kind == 1) c.OnTriggerEnter(other!);
            else c.OnTriggerExit(other!);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Drops every pair of a body leaving the world, without hooks.</summary>
    public void Forget(PhysicsBody e)
    {
        removals.Clear();
        foreach (var kv in contacts)
            if (kv.Value.A == e || kv.Value.B == e) removals.Add(kv.Key);
        for (int i = 0; i < removals.Count; i++)
        {
            contacts.Remove(removals[i], out var p);
            entered.Remove(p!);
            Release(p!);
        }
        removals.Clear();
    }

    /// <summary>Drops every trigger pair of a collider leaving the world, without hooks.</summary>
    public void Forget(Collider c)
    {
        removals.Clear();
        foreach (var kv in triggers)
            if (kv.Value.A == c || kv.Value.B == c) removals.Add(kv.Key);
        for (int i = 0; i < removals.Count; i++) triggers.Remove(removals[i]);
        removals.Clear();
    }

    void Release(ContactPair p)
    {
        p.A = p.B = null!;
        p.ColliderA = p.ColliderB = null!;
        for (int i = 0; i < p.Count; i++) p.Points[i] = default;
        p.Count = 0;
        contactPool.Push(p);
    }

    sealed class ContactPair
    {
        public PhysicsBody A = null!, B = null!;
        public Collider ColliderA = null!, ColliderB = null!;
        public int FirstStep, LastStep, Count;
        public Vector3 RelativeVelocity;
        public readonly PairPoint[] Points = new PairPoint[MaxPointsPerPair];

        /// <summary>
        /// Keeps the points in the order of their shape pairs (a shape pair's own points as they came), whatever
        /// order Jitter found the shape pairs in, which follows its broad phase's hash set: the first point and the
        /// colliders a hook sees, and which points a full list keeps, are the same on every run.
        /// </summary>
        public void Add(in PairPoint point)
        {
            int at = Count;
            while (at > 0 && point.ComesBefore(Points[at - 1])) at--;
            if (at == MaxPointsPerPair) return;
            int last = Math.Min(Count, MaxPointsPerPair - 1);
            for (int i = last; i > at; i--) Points[i] = Points[i - 1];
            Points[at] = point;
            if (Count < MaxPointsPerPair) Count++;
            ColliderA = Points[0].ColliderA;
            ColliderB = Points[0].ColliderB;
        }
    }

    readonly record struct PairPoint(Vector3 Point, Vector3 Normal, float Separation, Collider ColliderA, Collider ColliderB, ulong ShapeA, ulong ShapeB)
    {
        public bool ComesBefore(in PairPoint other) => ShapeA != other.ShapeA ? ShapeA < other.ShapeA : ShapeB < other.ShapeB;
    }

    record struct TriggerPair(Collider A, Collider B, int LastStep);

    readonly record struct TriggerEvent(ulong Key, Collider A, Collider B, bool Enter);

    readonly record struct CollisionEvent(ulong Key, Collider ColliderA, Collider ColliderB, Collision SideA, Collision SideB);

    sealed class CollisionEventOrder : IComparer<CollisionEvent>
    {
        public static readonly CollisionEventOrder Instance = new();
        public int Compare(CollisionEvent x, CollisionEvent y) => x.Key.CompareTo(y.Key);
    }

    sealed class TriggerEventOrder : IComparer<TriggerEvent>
    {
        public static readonly TriggerEventOrder Instance = new();
        public int Compare(TriggerEvent x, TriggerEvent y) => x.Key.CompareTo(y.Key);
    }
}
