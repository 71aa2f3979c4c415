using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Zentrel.Engine;

/// <summary>
/// A collision shape on a scene object. Without a <see cref="Rigidbody"/> on it or an ancestor it is a static
/// collider that follows its transform; otherwise it is part of the nearest such body (several colliders on one body
/// act as one compound). Its layer is its scene object's layer. Enabling or disabling the component or its object
/// adds it to or removes it from the world; a removed collider ends its pairs silently (no trigger exit).
/// Main thread only.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    internal int Id;
    internal PhysicsBody? Body;
    /// <summary>A static collider's body while the collider is switched off: kept with its shapes, out of the world.</summary>
    internal PhysicsBody? Parked;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal bool ShapeDirty = true;
    internal bool InDirtyList;
    internal int SyncedVersion = int.MinValue;
    internal Vector3 BuiltScale;

    /// <summary>A trigger reports <see cref="Component.OnTriggerEnter"/>/<see cref="Component.OnTriggerExit"/> and never pushes or is pushed.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider (or one not in the world).</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>True while this collider takes part in the world.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>The world axis-aligned box around the collider, from its current transform.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// Casts <paramref name="ray"/> against this collider alone, up to <paramref name="maxDistance"/>; a collider that
    /// is disabled or on an inactive object is never hit. Uses the current transform.
    /// </summary>
    public abstract bool Raycast(Ray ray, out RaycastHit hit, float maxDistance);

    PhysicsWorld World => GameObject.Engine.Physics;

    protected internal override void OnEnable() => World.MarkDirty(this);
    protected internal override void OnDisable() => World.MarkDirty(this);
    protected internal override void OnDestroy() => World.MarkDirty(this);

    /// <summary>The shape changed: it is rebuilt before the next step or query.</summary>
    protected void InvalidateShape()
    {
        ShapeDirty = true;
        if (GameObject != null && Life != ComponentLife.Destroyed) World.MarkDirty(this);
    }

    /// <summary>
    /// Builds the Jitter shapes of this collider, placed relative to the body's frame (<paramref name="bodyPosition"/>,
    /// <paramref name="bodyRotation"/> in world space). Returns false when the collider has nothing to collide with.
    /// </summary>
    internal abstract bool BuildShapes(Vector3 bodyPosition, Quaternion bodyRotation);

    /// <summary>Whether the shapes built for this body pose would differ from the ones in place (scale or placement on the body changed).</summary>
    internal virtual bool NeedsRebuild(Vector3 bodyPosition, Quaternion bodyRotation) => Abs(Transform.LossyScale) != BuiltScale;

    /// <summary>Mesh colliders are always static bodies of their own.</summary>
    internal virtual bool AlwaysStatic => false;

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}

/// <summary>A box collider: <see cref="Size"/> centred on <see cref="Center"/>, in the object's local space (scaled by its transform).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; InvalidateShape(); }
    }

    /// <summary>Edge lengths of the box in local space (negative values are taken as positive).</summary>
    public Vector3 Size
    {
        get => size;
        set { size = Abs(value); InvalidateShape(); }
    }

    // Jitter needs a box of some thickness; a flat box is given a hair of depth.
    const float MinEdge = 1e-4f;

    internal override bool BuildShapes(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        var scale = Abs(Transform.LossyScale);
        var s = Vector3.Max(size * scale, new Vector3(MinEdge));
        BuiltScale = scale;
        Shapes.Clear();
        Relative(bodyPosition, bodyRotation, out var offset, out var rotation);
        // A collider put back where it was (a pooled object taken again, a body reset or switched between kinematic
        // and dynamic) gets its old shape back rather than a new one: Jitter lets a shape that left its body join
        // another, and the shape's contacts left with it.
        bool same = built != null && built.RigidBody == null && s == builtSize && offset == builtOffset && rotation == builtRotation;
        if (!same) built = new ColliderShape(this, new BoxShape(s.X, s.Y, s.Z), offset, rotation);
        builtSize = s;
        builtOffset = offset;
        builtRotation = rotation;
        Shapes.Add(built!);
        return true;
    }

    ColliderShape? built;
    Vector3 builtSize;
    Vector3 builtOffset;
    Quaternion builtRotation = Quaternion.Identity;

    internal override bool NeedsRebuild(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        if (Abs(Transform.LossyScale) != BuiltScale) return true;
        Relative(bodyPosition, bodyRotation, out var offset, out var rotation);
        // Moving the body moves its children's transforms too; only a change of place on the body matters.
        return Vector3.DistanceSquared(offset, builtOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(rotation, builtRotation)) < 1 - 1e-7f;
    }

    void Relative(Vector3 bodyPosition, Quaternion bodyRotation, out Vector3 offset, out Quaternion rotation)
    {
        var inv = Quaternion.Conjugate(bodyRotation);
        var worldCenter = Transform.TransformPoint(center);
        offset = Vector3.Transform(worldCenter - bodyPosition, inv);
        rotation = Quaternion.Normalize(inv * Transform.Rotation);
    }

    public override Bounds Bounds
    {
        get
        {
            var m = Transform.LocalToWorldMatrix;
            var h = size * 0.5f;
            var b = new Bounds(Vector3.Transform(center, m), Vector3.Zero);
            for (int i = 0; i < 8; i++)
            {
                var corner = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                b.Encapsulate(Vector3.Transform(corner, m));
            }
            return b;
        }
    }

    /// <summary>Exact ray against the box in its local space, so it always sees the current transform.</summary>
    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero) return false;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var h = Vector3.Max(size * 0.5f, new Vector3(MinEdge * 0.5f));
        var min = center - h;
        var max = center + h;

        // Slab test in local space; t is measured along the world direction because d is its local image.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = Component(o, i), di = Component(d, i), lo = Component(min, i), hi = Component(max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t1 = (lo - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tEnter) { tEnter = t1; axis = i; sign = s; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0) return false;
        // A ray starting inside the box hits it at its origin.
        float t = tEnter >= 0 ? tEnter : 0;
        if (t > maxDistance) return false;

        var localNormal = Vector3.Zero;
        if (tEnter >= 0 && axis >= 0)
        {
            if (axis == 0) localNormal.X = sign;
            else if (axis == 1) localNormal.Y = sign;
            else localNormal.Z = sign;
        }
        // Normals go through the inverse transpose so that scaled boxes keep perpendicular faces.
        var normal = localNormal == Vector3.Zero
            ? -ray.Direction
            : Vector3.Normalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = normal, Distance = t, Collider = this };
        return true;
    }

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}

/// <summary>
/// A triangle-mesh collider, for static ground and drawing-mask areas. Always a static body of its own, even under a
/// rigid body. Triangles are wound clockwise seen from their front (the plain cross product (b − a) × (c − a) points
/// to the front); ray casts hit the front side only, and bodies are pushed out towards the front.
/// Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] indices = Array.Empty<int>();
    Bounds localBounds;

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>
    /// Sets the mesh in local space: vertices and three indices per triangle. The lists are copied.
    /// Throws <see cref="ArgumentException"/> naming the problem when the indices do not form triangles of the vertices.
    /// </summary>
    public void SetMesh(IReadOnlyList<Vector3> meshVertices, IReadOnlyList<int> meshIndices)
    {
        ArgumentNullException.ThrowIfNull(meshVertices);
        ArgumentNullException.ThrowIfNull(meshIndices);
        if (meshIndices.Count % 3 != 0)
            throw new ArgumentException($"Mesh collider on '{Name}': {meshIndices.Count} indices is not a whole number of triangles", nameof(meshIndices));
        for (int i = 0; i < meshIndices.Count; i++)
        {
            if ((uint)meshIndices[i] >= (uint)meshVertices.Count)
                throw new ArgumentException($"Mesh collider on '{Name}': index {i} is {meshIndices[i]}, but there are {meshVertices.Count} vertices", nameof(meshIndices));
        }
        vertices = meshVertices.ToArray();
        indices = meshIndices.ToArray();
        worldBoundsKept = false;
        localBounds = default;
        if (vertices.Length > 0)
        {
            localBounds = new Bounds(vertices[0], Vector3.Zero);
            for (int i = 1; i < vertices.Length; i++) localBounds.Encapsulate(vertices[i]);
        }
        InvalidateShape();
    }

    internal override bool AlwaysStatic => true;

    internal override bool BuildShapes(Vector3 bodyPosition, Quaternion bodyRotation)
    {
        Shapes.Clear();
        var scale = Transform.LossyScale;
        BuiltScale = Abs(scale);
        if (indices.Length == 0) return false;
        // The static body sits on this object's transform, so vertices only need its scale.
        var v = new Jitter2.LinearMath.JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++) v[i] = PhysicsWorld.ToJ(vertices[i] * scale);
        // A mirrored scale turns the winding over; keep the front where the author put it.
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        int[] idx = indices;
        if (mirrored)
        {
            idx = (int[])indices.Clone();
            for (int i = 0; i < idx.Length; i += 3) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(v, idx, true);
        }
        catch (Exception e) when (e is TriangleMesh.DegenerateTriangleException or ArgumentException)
        {
            Log.Error($"Mesh collider on '{Name}' has no usable triangles: {e.Message}");
            return false;
        }
        int count = mesh.Indices.Length;
        if (count == 0) return false;
        for (int i = 0; i < count; i++) Shapes.Add(new ColliderTriangleShape(this, mesh, i));
        BuildTriangleBoxes(mesh);
        return true;
    }

    // A ray at the map tests every triangle; most lie nowhere near the ray's line. Each triangle's box in the body's
    // frame, grown well past what the edge slack and rounding of the exact test can reach, lets those be skipped: the
    // triangles left are tested exactly as before, in the same order.
    float[] triangleBoxes = Array.Empty<float>();

    void BuildTriangleBoxes(TriangleMesh mesh)
    {
        int count = mesh.Indices.Length;
        if (triangleBoxes.Length != count * 6) triangleBoxes = new float[count * 6];
        for (int i = 0; i < count; i++)
        {
            ref readonly var t = ref mesh.Indices[i];
            var a = PhysicsWorld.ToV(mesh.Vertices[t.IndexA]);
            var b = PhysicsWorld.ToV(mesh.Vertices[t.IndexB]);
            var c = PhysicsWorld.ToV(mesh.Vertices[t.IndexC]);
            float margin = 1e-4f + 1e-3f * (Vector3.Distance(a, b) + Vector3.Distance(a, c) + Vector3.Distance(b, c));
            var min = Vector3.Min(a, Vector3.Min(b, c)) - new Vector3(margin);
            var max = Vector3.Max(a, Vector3.Max(b, c)) + new Vector3(margin);
            int at = i * 6;
            triangleBoxes[at] = min.X;
            triangleBoxes[at + 1] = min.Y;
            triangleBoxes[at + 2] = min.Z;
            triangleBoxes[at + 3] = max.X;
            triangleBoxes[at + 4] = max.Y;
            triangleBoxes[at + 5] = max.Z;
        }
    }

    /// <summary>Whether the boxes of <see cref="BuildTriangleBoxes"/> stand for the shapes in place.</summary>
    internal bool HasTriangleBoxes => triangleBoxes.Length == Shapes.Count * 6;

    /// <summary>
    /// False when the whole line through <paramref name="origin"/> along <paramref name="direction"/> (the body's
    /// frame) misses triangle <paramref name="index"/>'s grown box, so the triangle cannot be hit.
    /// </summary>
    internal bool LineMeetsTriangleBox(int index, in Jitter2.LinearMath.JVector origin, in Jitter2.LinearMath.JVector direction)
    {
        var box = triangleBoxes.AsSpan(index * 6, 6);
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? origin.X : k == 1 ? origin.Y : origin.Z;
            float d = k == 0 ? direction.X : k == 1 ? direction.Y : direction.Z;
            float lo = box[k], hi = box[k + 3];
            if (MathF.Abs(d) < 1e-30f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            exit = MathF.Min(exit, t2);
            if (enter > exit) return false;
        }
        return true;
    }

    // The world box goes through every vertex: kept until the mesh or the transform changes, since drawing asks for
    // it on every ray it casts at the map.
    Bounds worldBounds;
    int worldBoundsVersion;
    bool worldBoundsKept;

    public override Bounds Bounds
    {
        get
        {
            var tr = Transform;
            if (worldBoundsKept && worldBoundsVersion == tr.Version) return worldBounds;
            var m = tr.LocalToWorldMatrix;
            Bounds b;
            if (vertices.Length == 0) b = new Bounds(tr.Position, Vector3.Zero);
            else
            {
                b = new Bounds(Vector3.Transform(vertices[0], m), Vector3.Zero);
                for (int i = 1; i < vertices.Length; i++) b.Encapsulate(Vector3.Transform(vertices[i], m));
            }
            worldBounds = b;
            worldBoundsVersion = tr.Version;
            worldBoundsKept = true;
            return b;
        }
    }

    /// <summary>Local-space box of the mesh.</summary>
    public Bounds LocalBounds => localBounds;

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!IsActiveAndEnabled || ray.Direction == Vector3.Zero) return false;
        var world = GameObject.Engine.Physics;
        world.PrepareQueries();
        return world.RaycastCollider(this, ray, maxDistance, out hit);
    }
}

/// <summary>The shape of a box collider inside its body (offset and turned as the collider sits on the body).</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape shape, Vector3 offset, Quaternion rotation)
        : base(shape, PhysicsWorld.ToJ(offset), PhysicsWorld.ToMatrix(rotation)) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    const float EdgeSlack = 1e-5f;

    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>
    /// Front-side ray test that counts points on an edge as inside: Jitter's own test lets a ray along the seam of
    /// two triangles pass between them.
    /// </summary>
    public override bool LocalRayCast(in Jitter2.LinearMath.JVector origin, in Jitter2.LinearMath.JVector direction,
        out Jitter2.LinearMath.JVector normal, out float lambda)
    {
        normal = default;
        lambda = float.MaxValue;
        ref readonly var tri = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var b = Mesh.Vertices[tri.IndexB];
        var c = Mesh.Vertices[tri.IndexC];
        var e1 = b - a;
        var e2 = c - a;
        var n = Jitter2.LinearMath.JVector.Cross(e1, e2);
        float facing = Jitter2.LinearMath.JVector.Dot(direction, n);
        if (facing >= 0) return false; // parallel, or seen from behind
        var p = Jitter2.LinearMath.JVector.Cross(direction, e2);
        float det = Jitter2.LinearMath.JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var t = origin - a;
        float u = Jitter2.LinearMath.JVector.Dot(t, p) * inv;
        if (u < -EdgeSlack || u > 1 + EdgeSlack) return false;
        var q = Jitter2.LinearMath.JVector.Cross(t, e1);
        float v = Jitter2.LinearMath.JVector.Dot(direction, q) * inv;
        if (v < -EdgeSlack || u + v > 1 + EdgeSlack) return false;
        float d = Jitter2.LinearMath.JVector.Dot(e2, q) * inv;
        if (d < 0) return false;
        lambda = d;
        normal = Jitter2.LinearMath.JVector.Normalize(n);
        return true;
    }
}

internal interface IColliderShape
{
    Collider Owner { get; }
}
