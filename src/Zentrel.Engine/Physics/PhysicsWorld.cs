using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zentrel.Engine;

/// <summary>
/// The physics world of an engine, over Jitter2. The engine steps it at the fixed step after LateUpdate; each step
/// (1) applies pending collider and rigid-body changes, (2) reads every transform whose version changed (statics and
/// dynamic bodies jump there, driven bodies get the velocity that takes them there in one step), (3) runs one
/// single-threaded, deterministic Jitter step, (4) writes dynamic bodies back to their transforms and (5) delivers
/// the hooks on the main thread: <see cref="Component.OnCollisionEnter"/> for body pairs that began to touch, then
/// <see cref="Component.OnTriggerEnter"/> and <see cref="Component.OnTriggerExit"/> for collider pairs, each list in
/// the creation order of the pair. Hooks go to every awoken component of the collider's object and, if different, of
/// its rigid body's object, disabled components included, as long as that object is active.
/// </summary>
/// <remarks>
/// Falling through the ground: dynamic bodies use continuous collision detection, triangle edges are filtered so
/// bodies slide over the seams of a mesh, and mesh colliders push out towards their front side. Keep crash impulses
/// within a few tens of units per second.
/// Ray casts see pending changes and moved statics at once; a driven body moved since the last step is seen at its
/// last stepped pose.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World world;
    readonly List<PhysicsBody> bodies = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyRigidbodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly ContactTracker tracker;
    readonly DynamicTree.RayCastFilterPre rayFilter;
    readonly List<IDynamicTreeProxy> queryHits = new();
    int nextBodyId = 1;

    /// <summary>Friction of the bodies made from now on (whoever builds the engine sets its world's feel).</summary>
    public float Friction { get; set; } = DefaultFriction;

    /// <summary>Friction of a world nobody set one for.</summary>
    public const float DefaultFriction = 0.2f;
    int nextColliderId = 1;
    int rayMask;
    bool rayHitsTriggers;
    bool disposed;

    public PhysicsWorld()
    {
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0, -9.81f, 0),
        };
        ShrinkPairSet(world, PairSetSlots);
        tracker = new ContactTracker(this, world);
        world.NarrowPhaseFilter = tracker;
        rayFilter = RayFilter;
    }

    /// <summary>Slots the broad phase's pair set starts with.</summary>
    public const int PairSetSlots = 1024;

    /// <summary>Slots of the broad phase's pair set now, every one of them walked on every step.</summary>
    public int BroadPhaseSlots => world.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>
    /// Jitter keeps the broad phase's candidate pairs in an open-addressed set of at least 16,384 slots and walks every
    /// slot on every step to find the few dozen pairs a level has: at 60 steps a second that walk was a quarter of a
    /// headless play. Jitter offers no setting for it, so a fresh world's empty slot array is swapped for a smaller one
    /// (the set grows back to Jitter's sizes by itself past half full). Which pairs the set holds does not change,
    /// only the order they are handed over in, and nothing here depends on that order (see
    /// <see cref="ContactTracker"/>).
    /// </summary>
    static void ShrinkPairSet(World world, int slots)
    {
        var tree = world.DynamicTree;
        if (tree.HashSetInfo.Count != 0) return;
        try
        {
            const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
            var set = typeof(DynamicTree).GetField("potentialPairs", Private)?.GetValue(tree);
            var field = set?.GetType().GetField("Slots");
            if (field?.FieldType.GetElementType() is { } slot) field.SetValue(set, Array.CreateInstance(slot, slots));
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or NotSupportedException)
        {
            // Another Jitter inside: its own size, only slower.
        }
    }

    /// <summary>Which layers collide (see <see cref="Physics.IgnoreLayerCollision"/>).</summary>
    public LayerCollisionMatrix LayerCollisions { get; } = new();

    /// <summary>
    /// Hand every collision hook one of a few pooled <see cref="Collision"/> objects, refilled for each delivery, so
    /// contacts allocate nothing once warm. With it on, a <see cref="Collision"/> (and its contact list) is valid only
    /// during its hook: copy what you need to keep. Off by default, when each delivery builds its own.
    /// </summary>
    public bool ReuseCollisionCallbacks { get; set; }

    /// <summary>Acceleration of bodies that use gravity (units/s²; default (0, −9.81, 0)).</summary>
    public Vector3 Gravity
    {
        get => ToV(world.Gravity);
        set => world.Gravity = ToJ(value);
    }

    /// <summary>Whether ray casts hit trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Jitter bodies in the world (one per rigid body, one per static collider).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    internal void MarkDirty(Collider c)
    {
        if (c.InDirtyList) return;
        c.InDirtyList = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody r)
    {
        if (r.InDirtyList) return;
        r.InDirtyList = true;
        dirtyRigidbodies.Add(r);
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds, then the contact and trigger hooks.</summary>
    internal void Step(float dt)
    {
        if (disposed || !(dt > 0)) return;
        Flush();
        SyncIn(dt);
        tracker.BeginStep();
        world.Step(dt, false);
        tracker.CollectSolvedContacts(bodies);
        SyncOut();
        tracker.EndStep();
        StepCount++;
        tracker.Deliver();
    }

    /// <summary>Brings the world up to date with the scene before a query.</summary>
    internal void PrepareQueries()
    {
        if (disposed) return;
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.IsStatic) SyncStatic(e);
            else if (!e.Driven) SyncCompound(e);
            if (!e.IsStatic && !e.Driven)
            {
                var tr = e.Owner!.Transform;
                if (tr.Version != e.SyncedVersion) Teleport(e, tr);
            }
        }
    }

    // ---- structure ----

    void Flush()
    {
        if (dirtyRigidbodies.Count > 0)
        {
            // Bodies in creation order of their components keeps runs alike.
            for (int i = 0; i < dirtyRigidbodies.Count; i++)
            {
                var rb = dirtyRigidbodies[i];
                rb.InDirtyList = false;
                bool want = rb.IsActiveAndEnabled;
                if (want && rb.Body == null) CreateBody(rb);
                else if (!want && rb.Body != null) RemoveBody(rb);
            }
            dirtyRigidbodies.Clear();
        }
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.InDirtyList = false;
            Reconcile(c);
        }
        dirtyColliders.Clear();
    }

    void CreateBody(Rigidbody rb)
    {
        var b = world.CreateRigidBody();
        var tr = rb.Transform;
        b.Position = ToJ(tr.Position);
        b.Orientation = ToJQ(tr.Rotation);
        var e = new PhysicsBody(nextBodyId++, b, rb, null, Friction) { SyncedVersion = tr.Version };
        rb.Body = e;
        bodies.Add(e);
        e.ApplyMode();
        // Colliders below it that were static, or part of an outer body, now belong here.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders);
        for (int i = 0; i < scratchColliders.Count; i++) MarkDirty(scratchColliders[i]);
        scratchColliders.Clear();
    }

    void RemoveBody(Rigidbody rb)
    {
        var e = rb.Body!;
        for (int i = e.Colliders.Count - 1; i >= 0; i--)
        {
            var c = e.Colliders[i];
            Detach(c);
            MarkDirty(c);
        }
        tracker.Forget(e);
        world.Remove(e.Body);
        bodies.Remove(e);
        rb.Body = null;
    }

    void Reconcile(Collider c)
    {
        PhysicsBody? target = null;
        bool want = c.IsActiveAndEnabled;
        if (want && !c.AlwaysStatic) target = FindOwnerBody(c);
        bool wantStatic = want && target == null;

        var current = c.Body;
        bool rebuild = c.ShapeDirty;
        if (current != null)
        {
            bool keep = want && !rebuild && (wantStatic ? current.StaticCollider == c : current == target);
            if (keep) return;
            Detach(c);
        }
        if (!want)
        {
            if (c.IsDestroyed && c.Parked != null)
            {
                world.Remove(c.Parked.Body);
                c.Parked = null;
                c.Shapes.Clear();
            }
            return;
        }
        if (c.Id == 0) c.Id = nextColliderId++;
        if (wantStatic) AttachStatic(c);
        else Attach(c, target!);
    }

    static PhysicsBody? FindOwnerBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb.Body;
        }
        return null;
    }

    void AttachStatic(Collider c)
    {
        if (c.Parked != null && Unpark(c)) return;
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        var tr = c.Transform;
        var e = new PhysicsBody(nextBodyId++, b, null, c, Friction);
        b.Position = ToJ(tr.Position);
        b.Orientation = ToJQ(tr.Rotation);
        e.SyncedVersion = tr.Version;
        c.ShapeDirty = false;
        c.Body = e;
        e.Colliders.Add(c);
        bodies.Add(e);
        if (c.BuildShapes(tr.Position, tr.Rotation))
            for (int i = 0; i < c.Shapes.Count; i++) b.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.SyncedVersion = tr.Version;
    }

    internal void PrepareColliders(GameObject root)
    {
        scratchColliders.Clear();
        root.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            if (c.Body != null || c.Parked != null || c.IsDestroyed || OnRigidbody(c)) continue;
            if (c.Id == 0) c.Id = nextColliderId++;
            var tr = c.Transform;
            var b = world.CreateRigidBody();
            b.MotionType = MotionType.Static;
            var e = new PhysicsBody(nextBodyId++, b, null, c, Friction);
            e.Colliders.Add(c);
            c.ShapeDirty = false;
            if (c.BuildShapes(tr.Position, tr.Rotation)) c.Parked = e;
            else world.Remove(b);
        }
        scratchColliders.Clear();
    }

    static bool OnRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Rigidbody>() != null) return true;
        return false;
    }

    /// <summary>
    /// Puts a switched-off static collider's body back with the shapes it had, so a pooled pickup switched on again
    /// makes nothing; false (the parked body gone) when its shapes no longer fit.
    /// </summary>
    bool Unpark(Collider c)
    {
        var e = c.Parked!;
        c.Parked = null;
        var tr = c.Transform;
        if (c.ShapeDirty || c.Shapes.Count == 0 || Collider.Abs(tr.LossyScale) != c.BuiltScale)
        {
            world.Remove(e.Body);
            c.Shapes.Clear();
            return false;
        }
        // In the world from now on, as a new body would be: it takes its place in the order of bodies and pairs.
        e.Id = nextBodyId++;
        e.Body.Position = ToJ(tr.Position);
        e.Body.Orientation = ToJQ(tr.Rotation);
        e.SyncedVersion = tr.Version;
        c.Body = e;
        bodies.Add(e);
        for (int i = 0; i < c.Shapes.Count; i++) e.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.SyncedVersion = tr.Version;
        return true;
    }

    void Attach(Collider c, PhysicsBody e)
    {
        if (c.Parked != null)
        {
            // Part of a rigid body now: its static body is not coming back.
            world.Remove(c.Parked.Body);
            c.Parked = null;
        }
        c.ShapeDirty = false;
        c.Body = e;
        e.Colliders.Add(c);
        // Placed from the transforms: the body reaches its transform's pose in the coming step.
        var rtr = e.Owner!.Transform;
        if (c.BuildShapes(rtr.Position, rtr.Rotation))
            for (int i = 0; i < c.Shapes.Count; i++) e.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        c.SyncedVersion = c.Transform.Version;
        e.ApplyMode();
    }

    void Detach(Collider c)
    {
        var e = c.Body;
        if (e == null) return;
        tracker.Forget(c);
        if (e.StaticCollider == c)
        {
            tracker.Forget(e);
            bodies.Remove(e);
            if (!c.IsDestroyed)
            {
                // Switched off, not gone: the body and shapes wait for it, out of the world (see Unpark).
                for (int i = 0; i < c.Shapes.Count; i++) e.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
                c.Parked = e;
                c.Body = null;
                return;
            }
            world.Remove(e.Body);
        }
        else
        {
            for (int i = 0; i < c.Shapes.Count; i++)
                if (c.Shapes[i].RigidBody == e.Body) e.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            e.Colliders.Remove(c);
            if (e.Owner!.Body == e) e.ApplyMode();
        }
        c.Shapes.Clear();
        c.Body = null;
    }

    // ---- transforms ----

    void SyncIn(float dt)
    {
        float inv = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.IsStatic)
            {
                SyncStatic(e);
                continue;
            }
            SyncCompound(e);
            var rb = e.Owner!;
            var tr = rb.Transform;
            var b = e.Body;
            if (e.Driven)
            {
                if (tr.Version != e.SyncedVersion)
                {
                    e.SyncedVersion = tr.Version;
                    e.TargetPosition = tr.Position;
                    e.TargetRotation = tr.Rotation;
                    e.HasTarget = true;
                    b.Velocity = ToJ((e.TargetPosition - ToV(b.Position)) * inv);
                    b.AngularVelocity = ToJ(AngularVelocityBetween(ToQ(b.Orientation), e.TargetRotation, inv));
                }
                else
                {
                    e.HasTarget = false;
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                e.PreVelocity = ToV(b.Velocity);
                continue;
            }
            if (tr.Version != e.SyncedVersion) Teleport(e, tr);
            b.Force = ToJ(rb.PendingForce);
            b.Torque = ToJ(rb.PendingTorque);
            if (rb.PendingForce != Vector3.Zero || rb.PendingTorque != Vector3.Zero) b.SetActivationState(true);
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            e.PreVelocity = ToV(b.Velocity);
            float ld = rb.Drag * dt, ad = rb.AngularDrag * dt;
            b.Damping = (ld / (1 + ld), ad / (1 + ad));
        }
    }

    static void Teleport(PhysicsBody e, Transform tr)
    {
        e.SyncedVersion = tr.Version;
        SetPose(e.Body, tr.Position, tr.Rotation);
        e.Body.SetActivationState(true);
    }

    void SyncStatic(PhysicsBody e)
    {
        var c = e.StaticCollider!;
        var tr = c.Transform;
        if (tr.Version == e.SyncedVersion) return;
        e.SyncedVersion = tr.Version;
        c.SyncedVersion = tr.Version;
        if (Collider.Abs(tr.LossyScale) != c.BuiltScale)
        {
            // A new scale means new shapes.
            for (int i = 0; i < c.Shapes.Count; i++) e.Body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            tracker.Forget(c);
            e.Body.Position = ToJ(tr.Position);
            e.Body.Orientation = ToJQ(tr.Rotation);
            if (c.BuildShapes(tr.Position, tr.Rotation))
                for (int i = 0; i < c.Shapes.Count; i++) e.Body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
            return;
        }
        SetPose(e.Body, tr.Position, tr.Rotation);
    }

    /// <summary>
    /// Puts a body at a pose with one move of its shapes through the broad phase. Setting Jitter's position and then
    /// its orientation moves every shape twice (out of the tree and back, pairs dropped and found again), the first
    /// time to a pose that never exists; the second move alone leaves the same tree and finds the same pairs.
    /// </summary>
    static void SetPose(RigidBody b, Vector3 position, Quaternion rotation)
    {
        b.Data.Position = ToJ(position);
        b.Orientation = ToJQ(rotation);
    }

    /// <summary>Re-places colliders on children of a body that moved relative to it.</summary>
    static void SyncCompound(PhysicsBody e)
    {
        var rtr = e.Owner!.Transform;
        bool changed = false;
        for (int i = 0; i < e.Colliders.Count; i++)
        {
            var c = e.Colliders[i];
            var ct = c.Transform;
            if (ct.Version == c.SyncedVersion) continue;
            c.SyncedVersion = ct.Version;
            // Relative pose from the transforms, so a body that also moved this frame is measured where it is going.
            var bodyPos = rtr.Position;
            var bodyRot = rtr.Rotation;
            if (!c.NeedsRebuild(bodyPos, bodyRot)) continue;
            for (int s = 0; s < c.Shapes.Count; s++) e.Body.RemoveShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
            if (c.BuildShapes(bodyPos, bodyRot))
                for (int s = 0; s < c.Shapes.Count; s++) e.Body.AddShape(c.Shapes[s], MassInertiaUpdateMode.Preserve);
            changed = true;
        }
        if (changed) e.ApplyMode();
    }

    void SyncOut()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var e = bodies[i];
            if (e.IsStatic) continue;
            var b = e.Body;
            if (e.Driven)
            {
                if (e.HasTarget)
                {
                    // Land exactly on the pose the game asked for; integration of large turns is only approximate.
                    SetPose(b, e.TargetPosition, e.TargetRotation);
                    e.HasTarget = false;
                }
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                continue;
            }
            if (!b.IsActive) continue;
            var tr = e.Owner!.Transform;
            tr.SetPositionAndRotation(ToV(b.Position), ToQ(b.Orientation));
            e.SyncedVersion = tr.Version;
            for (int k = 0; k < e.Colliders.Count; k++) e.Colliders[k].SyncedVersion = e.Colliders[k].Transform.Version;
        }
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return axis * (2f * invDt);
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle * invDt);
    }

    // ---- queries ----

    internal bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (disposed || ray.Direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        PrepareQueries();
        rayMask = layerMask;
        rayHitsTriggers = QueriesHitTriggers;
        bool found = float.IsFinite(maxDistance)
            ? world.DynamicTree.RayCast(ToJ(ray.Origin), ToJ(ray.Direction), maxDistance, rayFilter, null, out var proxy, out var normal, out var lambda)
            : world.DynamicTree.RayCast(ToJ(ray.Origin), ToJ(ray.Direction), rayFilter, null, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape || lambda > maxDistance) return false;
        hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = ToV(normal), Distance = lambda, Collider = shape.Owner };
        return true;
    }

    internal void RaycastAll(Ray ray, float maxDistance, int layerMask, List<RaycastHit> results)
    {
        results.Clear();
        if (disposed || ray.Direction == Vector3.Zero || !(maxDistance >= 0)) return;
        PrepareQueries();
        rayMask = layerMask;
        rayHitsTriggers = QueriesHitTriggers;
        queryHits.Clear();
        var o = ToJ(ray.Origin);
        var d = ToJ(ray.Direction);
        world.DynamicTree.Query(queryHits, o, d);
        for (int i = 0; i < queryHits.Count; i++)
        {
            if (queryHits[i] is not RigidBodyShape s || !RayFilter(queryHits[i])) continue;
            if (!s.RayCast(o, d, out var n, out var lambda) || lambda > maxDistance) continue;
            var owner = ((IColliderShape)s).Owner;
            int at = -1;
            for (int k = 0; k < results.Count; k++) if (results[k].Collider == owner) { at = k; break; }
            var h = new RaycastHit { Point = ray.GetPoint(lambda), Normal = ToV(n), Distance = lambda, Collider = owner };
            if (at < 0) results.Add(h);
            else if (lambda < results[at].Distance) results[at] = h;
        }
        queryHits.Clear();
        // Nearest first; ties by creation order.
        for (int i = 1; i < results.Count; i++)
        {
            var x = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].Distance > x.Distance || (results[j].Distance == x.Distance && results[j].Collider.Id > x.Collider.Id)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = x;
        }
    }

    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (c.Body == null) return false;
        var o = ToJ(ray.Origin);
        var d = ToJ(ray.Direction);
        float best = maxDistance;
        bool found = false;
        if (c is MeshCollider mesh && mesh.HasTriangleBoxes)
        {
            // The ray goes into the mesh body's frame once, as each triangle's own ray test would take it there.
            ref var data = ref c.Body.Body.Data;
            var localDirection = JVector.ConjugatedTransform(d, data.Orientation);
            var localOrigin = JVector.ConjugatedTransform(o - data.Position, data.Orientation);
            for (int i = 0; i < c.Shapes.Count; i++)
            {
                if (!mesh.LineMeetsTriangleBox(i, localOrigin, localDirection)) continue;
                if (!c.Shapes[i].LocalRayCast(localOrigin, localDirection, out var n, out var lambda) || lambda > best) continue;
                JVector.Transform(n, data.Orientation, out n);
                best = lambda;
                found = true;
                hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = ToV(n), Distance = lambda, Collider = c };
            }
            return found;
        }
        for (int i = 0; i < c.Shapes.Count; i++)
        {
            if (!c.Shapes[i].RayCast(o, d, out var n, out var lambda) || lambda > best) continue;
            best = lambda;
            found = true;
            hit = new RaycastHit { Point = ray.GetPoint(lambda), Normal = ToV(n), Distance = lambda, Collider = c };
        }
        return found;
    }

    bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c.Body == null) return false;
        if (c.IsTrigger && !rayHitsTriggers) return false;
        return (rayMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }

    // ---- conversions ----

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToV(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static JMatrix ToMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJQ(q));
}
