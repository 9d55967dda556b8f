/*
 * Turns a centre and radius into one physics sphere; the setters check each number before storing
 * it, then mark the shape dirty.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;

    public Vector3 Center { get => center; set { center = SettingChecks.Finite(value); MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = SettingChecks.NonNegative(value); MarkShapeDirty(); } }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        // A sphere stays round: the largest scale axis sets its radius.
        var a = Vector3.Abs(scale);
        // Radius 0.5 under scale (1, -3, 2) gives 0.5 * 3 = 1.5; without Abs the mirrored axis
        // would lose to 2.
        float r = Positive(radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z)));
        parts.Add(new ShapePart(new SphereShape(r), center * scale, Quaternion.Identity));
    }
}
