/*
 * Supplies a box as a single shape part, built from center and size, whose setters check the value
 * and then mark the shape dirty.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = SettingChecks.Finite(value); MarkShapeDirty(); } }
    public Vector3 Size { get => size; set { size = SettingChecks.NonNegative(value); MarkShapeDirty(); } }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        // Abs keeps sizes positive under a mirrored scale; center * scale below keeps its sign.
        var s = Vector3.Abs(size * scale);
        parts.Add(new ShapePart(new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z)), center * scale, Quaternion.Identity));
    }
}
