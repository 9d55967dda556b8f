using Engine.Core;

/// <summary>
/// Advances every active soft body by one fixed step: gravity, line springs and shape springs as forces, a
/// semi-implicit Euler step, and points found inside another body pushed back out with an impulse.
/// Each shape's pre-step (<see cref="SoftBody2DShape.Clear"/>) must run before every step.
/// </summary>
public partial class SoftBody2DPhysics : Behaviour
{
    /// <summary>The fixed step length in seconds; the pre-step reads it to measure the centre's velocity.</summary>
    public static float deltaTime = 0.005f;

    public SoftBody2DRenderer? renderer;
    public SoftBody2DShape[]? shapes;
    public float gravity = -9.81f;

    public void ManualUpdate()
    {
        if (shapes == null) return;
        foreach (var shape in shapes)
            if (IsActive(shape)) ApplyGravity(shape);
        foreach (var shape in shapes)
            if (IsActive(shape)) ApplyLineSprings(shape);
        foreach (var shape in shapes)
            if (IsActive(shape)) ApplyShapeSprings(shape);
        foreach (var shape in shapes)
            if (IsActive(shape)) IntegrateVelocities(shape);
        for (int a = 0; a < shapes.Length; a++)
        {
            if (!IsActive(shapes[a])) continue;
            for (int b = 0; b < shapes.Length; b++)
            {
                if (a == b || !IsActive(shapes[b]) || !HasAABBHit(shapes[a], shapes[b])) continue;
                SetHitCount(shapes[a], shapes[b]);
                SetClosest(shapes[a], shapes[b]);
                ResolveCollision(shapes[a]);
                ResolveVelocity(shapes[a]);
            }
        }
        foreach (var shape in shapes)
        {
            if (!IsActive(shape)) continue;
            foreach (var p in shape.points)
            {
                if (!p.physics) continue;
                p.x += p.vx * deltaTime;
                p.y += p.vy * deltaTime;
            }
        }
    }

    /// <summary>The pre-step of every shape, active or not.</summary>
    public void Clear()
    {
        if (shapes == null) return;
        foreach (var shape in shapes) shape.Clear();
    }

    static bool IsActive(SoftBody2DShape shape) => shape.GameObject.ActiveInHierarchy;

    void ApplyGravity(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
            if (p.physics && p.gravity) p.fy = gravity * p.m;
    }

    static void ApplyLineSprings(SoftBody2DShape shape)
    {
        foreach (var spring in shape.springs)
        {
            var a = spring.pointA;
            var b = spring.pointB;
            float dx = b.x - a.x, dy = b.y - a.y;
            float length = MathF.Sqrt(dx * dx + dy * dy);
            if (length == 0f) continue;
            float nx = dx / length, ny = dy / length;
            float damping = shape.springD * ((b.vx - a.vx) * nx + (b.vy - a.vy) * ny);
            float stretch = shape.springK * (length - spring.l);
            // The stretch term is scaled by each point's own mass, the damping term is not.
            if (a.physics)
            {
                a.fx += nx * damping + nx * stretch * a.m;
                a.fy += ny * damping + ny * stretch * a.m;
            }
            if (b.physics)
            {
                b.fx -= nx * stretch * b.m + nx * damping;
                b.fy -= ny * stretch * b.m + ny * damping;
            }
        }
    }

    static void ApplyShapeSprings(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
        {
            if (!p.physics || !p.shapeSpring) continue;
            float cx = p.shapeX - p.x, cy = p.shapeY - p.y;
            float length = MathF.Sqrt(cx * cx + cy * cy);
            if (length == 0f) continue;
            float nx = cx / length, ny = cy / length;
            float pull = length * shape.shapeK * p.m;
            float damping = shape.shapeD * ((p.vx - shape.vx) * nx + (p.vy - shape.vy) * ny);
            p.fx += nx * pull + nx * damping;
            p.fy += ny * pull + ny * damping;
        }
    }

    static void IntegrateVelocities(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
        {
            if (!p.physics) continue;
            p.vx += p.fx / p.m * deltaTime;
            p.vy += p.fy / p.m * deltaTime;
        }
        foreach (var p in shape.points)
        {
            if (!p.physics) continue;
            p.vx *= 1f - shape.dragAfter;
            p.vy *= 1f - shape.dragAfter;
        }
    }
}
