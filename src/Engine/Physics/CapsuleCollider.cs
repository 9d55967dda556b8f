/*
 * Turns radius, total height and direction into one solver shape: BuildShapes scales the sizes,
 * takes the caps off the height and rotates the result onto the chosen axis. Setters validate
 * first, then mark the shape dirty.
 */
using System.Numerics;
using Engine.Core;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A capsule whose total height (caps included) runs along local x (Direction 0), y (1) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;
    [SerializeField] float height = 2f;
    [SerializeField] int direction = 1;

    public Vector3 Center { get => center; set { center = SettingChecks.Finite(value); MarkShapeDirty(); } }
    public float Radius { get => radius; set { radius = SettingChecks.NonNegative(value); MarkShapeDirty(); } }
    public float Height { get => height; set { height = SettingChecks.NonNegative(value); MarkShapeDirty(); } }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(Direction), value, "Direction is 0 (x), 1 (y) or 2 (z)");
            direction = value;
            MarkShapeDirty();
        }
    }

    internal override void BuildShapes(List<ShapePart> parts, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along = direction switch { 0 => a.X, 2 => a.Z, _ => a.Y };
        // A round cross-section cannot follow uneven scale, so the larger cross axis wins: scale
        // (2, 1, 3) with direction 1 gives 3.
        float across = direction switch { 0 => MathF.Max(a.Y, a.Z), 2 => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = Positive(radius * across);
        // Only the part between the caps: height 2 and radius 0.5 at scale 1 leave 1; a height
        // below the diameter gives 0.
        float cylinder = MathF.Max(0f, height * along - 2f * r);
        // The solver's capsule runs along its local y.
        var turn = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // With practically no cylinder left, a sphere of the same radius replaces the capsule.
        RigidBodyShape shape = cylinder > 1e-5f ? new CapsuleShape(r, cylinder) : new SphereShape(r);
        parts.Add(new ShapePart(shape, center * scale, turn));
    }
}
