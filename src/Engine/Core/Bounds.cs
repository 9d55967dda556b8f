using System.Numerics;

namespace Engine.Core;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; }

    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    public Vector3 Min
    {
        readonly get => Center - Extents;
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => Center + Extents;
        set => SetMinMax(Min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        Center = (min + max) * 0.5f;
        Size = max - min;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        Encapsulate(other.Min);
        Encapsulate(other.Max);
    }

    public void Expand(float amount) => Size += new Vector3(amount);

    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Writes the eight corners into <paramref name="corners"/> (at least eight long), so a caller can keep them on the stack.</summary>
    public readonly void GetCorners(Span<Vector3> corners) => GetCorners(Min, Max, corners);

    /// <summary>
    /// The eight corners of the box from min to max, as <see cref="GetCorners(Span{Vector3})"/> orders them (bit 0 of
    /// the index picks x, bit 1 y, bit 2 z); for boxes kept as their two corners, which they keep exactly.
    /// </summary>
    public static void GetCorners(Vector3 min, Vector3 max, Span<Vector3> corners)
    {
        if (corners.Length < 8) throw new ArgumentException("eight corners need a span of at least eight", nameof(corners));
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
    }

    /// <summary>The box around this box after an affine transform (row-vector matrix).</summary>
    public readonly Bounds Transformed(Matrix4x4 matrix)
    {
        var center = Vector3.Transform(Center, matrix);
        var e = Extents;
        var x = Vector3.Abs(new Vector3(matrix.M11, matrix.M12, matrix.M13) * e.X);
        var y = Vector3.Abs(new Vector3(matrix.M21, matrix.M22, matrix.M23) * e.Y);
        var z = Vector3.Abs(new Vector3(matrix.M31, matrix.M32, matrix.M33) * e.Z);
        return new Bounds(center, (x + y + z) * 2f);
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => FormattableString.Invariant($"Bounds(center {Center}, size {Size})");
}
