/*
 * Stateless vector arithmetic whose length-based helpers return a fallback for a zero-length
 * vector or normal instead of dividing by zero.
 */
using System.Numerics;

namespace Engine.Core;

/// <summary>Vector helpers the System.Numerics types lack.</summary>
public static class Vectors
{
    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    public static bool IsFinite(this Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static Vector3 NormalizedOrZero(this Vector3 v)
    {
        float len = v.Length();
        // Lengths up to 1e-8 give zero, so rounding noise never becomes a unit direction.
        return len > 1e-8f ? v / len : Vector3.Zero;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float len = v.Length();
        // (3,4,0) with limit 2 is scaled by 2/5 to (1.2,1.6,0).
        return len > maxLength && len > 0f ? v * (maxLength / len) : v;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float len = delta.Length();
        // A step that would reach or pass the target returns it exactly, so repeated calls don't
        // overshoot.
        return len <= maxDistance || len == 0f ? target : current + delta / len * maxDistance;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        // Dividing by the squared length lets the normal have other than unit length: (1,3,0)
        // against (0,2,0) loses 2 * 6/4 = 3 in y, leaving (1,0,0).
        return sq < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 ToVector3(this Vector2 v, float z = 0f) => new(v.X, v.Y, z);
}
