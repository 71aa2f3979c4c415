using System.Numerics;

namespace Zentrel.Engine;

/// <summary>A half-line from <see cref="Origin"/> along <see cref="Direction"/> (unit length; world units).</summary>
public readonly struct Ray
{
    /// <summary>Makes a ray; <paramref name="direction"/> is normalised (a zero direction stays zero and hits nothing).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the horizontal plane y = <paramref name="height"/> (not behind the origin, not parallel).</summary>
    public bool IntersectHorizontalPlane(float height, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0;
        if (MathF.Abs(Direction.Y) < 1e-9f) return false;
        distance = (height - Origin.Y) / Direction.Y;
        if (distance < 0) return false;
        point = GetPoint(distance);
        return true;
    }

    public override string ToString() => $"Ray({Origin} → {Direction})";
}

/// <summary>An axis-aligned box (world space unless said otherwise).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center;
    public Vector3 Size;

    public readonly Vector3 Extents => Size * 0.5f;
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>The box spanning <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>Grows the box to take in <paramref name="p"/>.</summary>
    public void Encapsulate(Vector3 p)
    {
        var min = Vector3.Min(Min, p);
        var max = Vector3.Max(Max, p);
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    /// <summary>Grows the box to take in <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    /// <summary>The axis-aligned box around this box carried through <paramref name="m"/> (row-vector layout).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var x = Extents;
        // Absolute rotation-scale rows give the new extents without visiting the eight corners.
        var e = new Vector3(
            MathF.Abs(m.M11) * x.X + MathF.Abs(m.M21) * x.Y + MathF.Abs(m.M31) * x.Z,
            MathF.Abs(m.M12) * x.X + MathF.Abs(m.M22) * x.Y + MathF.Abs(m.M32) * x.Z,
            MathF.Abs(m.M13) * x.X + MathF.Abs(m.M23) * x.Y + MathF.Abs(m.M33) * x.Z);
        return new Bounds(c, e * 2f);
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × units/s²), applied over the next physics step.</summary>
    Force = 0,
    /// <summary>An impulse (mass × units/s), applied at once.</summary>
    Impulse = 1,
    /// <summary>A change of velocity (units/s) regardless of mass, applied at once.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration (units/s²) regardless of mass, applied over the next physics step.</summary>
    Acceleration = 5,
}

/// <summary>World axes along and about which a rigid body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>One point of a contact, in world space.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>Where the two surfaces meet (midway between them when they overlap).</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }

    public Collider ThisCollider { get; }
    public Collider OtherCollider { get; }
}

/// <summary>
/// A contact on its first frame, seen from one side: the other collider, its scene object and body, and the points.
/// Built for each delivery, so it may be kept, unless <see cref="PhysicsWorld.ReuseCollisionCallbacks"/> is on: then
/// it is pooled and valid only during its hook.
/// </summary>
public sealed class Collision
{
    ContactPoint[] contacts;
    int count;
    ContactList? list;

    internal Collision(Collider collider, Rigidbody? rigidbody, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        this.contacts = contacts;
        count = contacts.Length;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>A pooled collision with room for <paramref name="capacity"/> points, filled by <see cref="Refill"/>.</summary>
    internal Collision(int capacity)
    {
        contacts = new ContactPoint[capacity];
        Collider = null!;
    }

    /// <summary>The point buffer of a pooled collision, to be filled before <see cref="Refill"/>.</summary>
    internal ContactPoint[] Buffer => contacts;

    internal void Refill(Collider collider, Rigidbody? rigidbody, int points, Vector3 relativeVelocity)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        count = points;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>Drops the references a pooled collision holds once its delivery is over.</summary>
    internal void Release()
    {
        Collider = null!;
        Rigidbody = null;
        for (int i = 0; i < count; i++) contacts[i] = default;
        count = 0;
    }

    /// <summary>The other collider that was touched.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other side's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other side's scene object: its rigid body's object if it has one, else the collider's.</summary>
    public GameObject GameObject => Rigidbody != null ? Rigidbody.GameObject : Collider.GameObject;

    public Transform Transform => GameObject.Transform;

    /// <summary>The contact points (at least one).</summary>
    public IReadOnlyList<ContactPoint> Contacts => list ??= new ContactList(this);

    public int ContactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"the collision has {count} contact points, not {index + 1}");
        return contacts[index];
    }

    /// <summary>
    /// Velocity of the other side relative to this one at the moment of contact (units/s). A kinematic or fully
    /// frozen body counts with the velocity it was driven at during that step.
    /// </summary>
    public Vector3 RelativeVelocity { get; private set; }

    sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public ContactPoint this[int index] => owner.GetContact(index);
        public int Count => owner.count;

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < owner.count; i++) yield return owner.contacts[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>The result of a ray cast.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    /// <summary>Unit surface normal at the hit point, facing the ray.</summary>
    public Vector3 Normal;
    /// <summary>Distance from the ray's origin (world units).</summary>
    public float Distance;
    public Collider Collider;

    public readonly Transform Transform => Collider.Transform;
    public readonly Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
