using System.Numerics;

namespace Zentrel.Engine;

/// <summary>A half line in world space: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>Makes a ray; the direction is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    /// <summary>Unit length (or zero for a degenerate ray).</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> world units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>
    /// Where the ray meets the horizontal plane y = <paramref name="height"/>; false when it runs parallel to it or
    /// the plane lies behind the origin.
    /// </summary>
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

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
