using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A cheap upper bound on the distance between two simple shapes (spheres, capsules, boxes), so that the near test
/// of a resting pair need not run the solver's general distance search. The bound is the distance between points
/// that lie on the shapes (a capsule's end spheres against the other shape), so the true distance is never larger;
/// a pair it proves near is near by the search too. Pairs it cannot prove near (a bound at or above the offset less
/// <see cref="NearBoundSlack"/>, meshes, two boxes) go to the search as before.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// How far under the contact offset a bound must lie to settle a pair without the search, well above the search's
    /// own tolerance and the bound's rounding: a pair within this of the threshold is decided by the search alone.
    /// </summary>
    internal const float NearBoundSlack = 2e-3f;

    /// <summary>A shape as the bound sees it, in world space: a segment swept by a radius, or a box.</summary>
    struct PlacedShape
    {
        public bool IsBox;
        public Vector3 Center;
        /// <summary>Half the capsule's segment (zero for a sphere); for a box its three unit axes.</summary>
        public Vector3 Half, AxisX, AxisY, AxisZ;
        public float Radius;
        public Vector3 HalfSize;
    }

    /// <summary>An upper bound on the distance between two shapes on their bodies; +∞ where the kinds have none.</summary>
    internal static float DistanceUpperBound(RigidBodyShape sa, ref RigidBodyData da, RigidBodyShape sb, ref RigidBodyData db)
    {
        if (!TryPlace(sa, ref da, out var a) || !TryPlace(sb, ref db, out var b)) return float.PositiveInfinity;
        if (a.IsBox && b.IsBox) return float.PositiveInfinity;
        if (a.IsBox) (a, b) = (b, a);
        if (b.IsBox)
            return MathF.Min(DistanceToBox(a.Center - a.Half, ref b), DistanceToBox(a.Center + a.Half, ref b)) - a.Radius;
        float ends = MathF.Min(
            MathF.Min(DistanceToSegment(a.Center - a.Half, b.Center, b.Half), DistanceToSegment(a.Center + a.Half, b.Center, b.Half)),
            MathF.Min(DistanceToSegment(b.Center - b.Half, a.Center, a.Half), DistanceToSegment(b.Center + b.Half, a.Center, a.Half)));
        return ends - a.Radius - b.Radius;
    }

    static bool TryPlace(RigidBodyShape shape, ref RigidBodyData body, out PlacedShape placed)
    {
        placed = default;
        Quaternion q = body.Orientation;
        Vector3 center = body.Position;
        Shape inner = shape;
        JMatrix turn = JMatrix.Identity;
        if (shape is TransformedShape moved)
        {
            inner = moved.OriginalShape;
            turn = moved.Transformation;
            center += Vector3.Transform((Vector3)moved.Translation, q);
        }
        placed.Center = center;
        switch (inner)
        {
            case SphereShape sphere:
                placed.Radius = sphere.Radius;
                return true;
            case CapsuleShape capsule:
                placed.Radius = capsule.Radius;
                // The solver's capsule runs along its local y, its cylinder part Length long.
                placed.Half = Vector3.Transform((Vector3)JVector.Transform(JVector.UnitY, turn), q) * (capsule.Length * 0.5f);
                return true;
            case BoxShape box:
                placed.IsBox = true;
                placed.HalfSize = (Vector3)box.Size * 0.5f;
                placed.AxisX = Vector3.Transform((Vector3)JVector.Transform(JVector.UnitX, turn), q);
                placed.AxisY = Vector3.Transform((Vector3)JVector.Transform(JVector.UnitY, turn), q);
                placed.AxisZ = Vector3.Transform((Vector3)JVector.Transform(JVector.UnitZ, turn), q);
                return true;
            default:
                return false;
        }
    }

    static float DistanceToBox(Vector3 point, ref PlacedShape box)
    {
        var d = point - box.Center;
        float x = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisX)) - box.HalfSize.X, 0f);
        float y = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisY)) - box.HalfSize.Y, 0f);
        float z = MathF.Max(MathF.Abs(Vector3.Dot(d, box.AxisZ)) - box.HalfSize.Z, 0f);
        return MathF.Sqrt(x * x + y * y + z * z);
    }

    static float DistanceToSegment(Vector3 point, Vector3 center, Vector3 half)
    {
        float length2 = half.LengthSquared();
        var d = point - center;
        float t = length2 > 0f ? Math.Clamp(Vector3.Dot(d, half) / length2, -1f, 1f) : 0f;
        return (d - half * t).Length();
    }
}
