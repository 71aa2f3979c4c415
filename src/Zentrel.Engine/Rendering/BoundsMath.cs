using System.Numerics;

namespace Zentrel.Engine;

/// <summary>Box helpers the renderer needs on top of <see cref="Bounds"/>.</summary>
public static class BoundsMath
{
    /// <summary>The axis-aligned box around <paramref name="b"/> carried through <paramref name="m"/> (row-vector layout).</summary>
    public static Bounds Transformed(this Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        // Absolute rotation-scale rows give the extents of the carried box without visiting its eight corners.
        var size = 2f * new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, size);
    }
}
