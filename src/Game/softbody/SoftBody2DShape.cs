/*
 * Holds the state of a soft body that the physics step reads and writes. Initialize builds the
 * run-time lists from the authoring data and must run before anything else; Clear then runs before
 * each physics step, because the step adds spring forces onto zeroed ones and uses the centre
 * velocity, targets, bounds and normals measured here. Rest positions (rawX, rawY) stay fixed
 * after Initialize, while x and y move with the simulation.
 */
using System.Numerics;
using Engine.Core;

/// <summary>
/// One closed soft body: authoring points, lines and springs in the shape's local space, turned into a world-space
/// model of mass points, outline lines and distance springs by <see cref="Initialize"/>.
/// </summary>
public partial class SoftBody2DShape : Behaviour
{
    /// <summary>
    /// When off, neither springs, gravity nor integration move the points. Clear copies this and
    /// gravity to each point, so a change takes effect at the next pre-step.
    /// </summary>
    public bool physics = true;
    public bool gravity = true;
    /// <summary>
    /// Combined with each raw point's own flag in Initialize only, so a later change needs another
    /// Initialize.
    /// </summary>
    public bool shapeSpring = true;
    /// <summary>
    /// When off, the pre-step leaves the targets alone, which lets SoftBody2DRotateShape steer
    /// them; when on, each pre-step overwrites them.
    /// </summary>
    public bool shapeMove = true;
    /// <summary>Negative: the mass of every point; otherwise the body's total mass, shared equally.</summary>
    public float mass = -1f;
    /// <summary>
    /// Fraction of velocity lost per step, not per second: 0.01 at 200 steps a second keeps about
    /// 13% after one second.
    /// </summary>
    public float dragBefore;
    public float dragAfter;
    public float vRate;
    public float collisionD = 0.1f;
    public float springK = 1000f;
    public float springD = 0.1f;
    public float shapeK = 1000f;
    public float shapeD = 0.1f;
    /// <summary>
    /// Output in degrees, recomputed by every pre-step; it stays 0 while shapeMove is off.
    /// </summary>
    public float shapeAngle;
    public List<RawPoint> rawPoints = new();
    public List<RawLine> rawLines = new();
    public List<RawSpring> rawSprings = new();
    public bool forceSelected;
    public SoftBody2DMesh? mesh;

    // Run-time model, rebuilt by Initialize and never stored with the template.
    [NonSerialized] public List<SoftBody2DPoint> points = new();
    [NonSerialized] public List<SoftBody2DLine> lines = new();
    [NonSerialized] public List<SoftBody2DSpring> springs = new();
    [NonSerialized] public float cx, cy;
    [NonSerialized] public float vx, vy;
    [NonSerialized] public float originalX, originalY;
    /// <summary>
    /// Centre of the rest shape in world space, the pivot from which rest offsets are taken.
    /// </summary>
    [NonSerialized] public float rawCX, rawCY;
    [NonSerialized] public float minX, minY, maxX, maxY;
    [NonSerialized] public bool selected;

    public void Initialize()
    {
        points = new List<SoftBody2DPoint>();
        lines = new List<SoftBody2DLine>();
        springs = new List<SoftBody2DSpring>();
        rawCX = rawCY = cx = cy = vx = vy = 0f;

        var localToWorld = Transform.LocalToWorldMatrix;
        foreach (var raw in rawPoints)
        {
            // Points are baked into world space here, so moving the Transform afterwards does not
            // move them.
            var world = Vector3.Transform(new Vector3(raw.x, raw.y, 0f), localToWorld);
            points.Add(new SoftBody2DPoint
            {
                x = world.X,
                y = world.Y,
                rawX = world.X,
                rawY = world.Y,
                shapeX = world.X,
                shapeY = world.Y,
                shapeSpring = raw.shapeSpring && shapeSpring,
                m = PointMass(),
                physics = physics,
                gravity = gravity,
            });
            rawCX += world.X;
            rawCY += world.Y;
        }
        rawCX /= points.Count;
        rawCY /= points.Count;

        // Joins neighbours into a closed outline; with four points the last edge is (3, 0).
        for (int i = 0; i < points.Count; i++)
        {
            int j = i + 1 == points.Count ? 0 : i + 1;
            if (!IsRemoved(i, j)) lines.Add(new SoftBody2DLine(points[i], points[j]));
        }
        foreach (var raw in rawLines)
            if (!raw.remove) lines.Add(new SoftBody2DLine(points[raw.indexA], points[raw.indexB]));
        // Springs come from the finished line list, so a removed edge loses its spring too.
        foreach (var line in lines) springs.Add(new SoftBody2DSpring(line.pointA, line.pointB));
        foreach (var raw in rawSprings) springs.Add(new SoftBody2DSpring(points[raw.indexA], points[raw.indexB]));

        // Leaves cx and cy at the starting centre, from which the next pre-step measures velocity.
        Clear();
    }

    /// <summary>
    /// Matches in outline direction only: an entry (1, 0) does not remove edge (0, 1).
    /// </summary>
    bool IsRemoved(int indexA, int indexB)
    {
        foreach (var raw in rawLines)
            if (raw.remove && raw.indexA == indexA && raw.indexB == indexB) return true;
        return false;
    }

    /// <summary>
    /// A mass of -1 gives each point 1; a mass of 10 over five points gives each 2.
    /// </summary>
    float PointMass() => mass < 0f ? -mass : mass / rawPoints.Count;

    /// <summary>The pre-step: per-step state reset, then centre, centre velocity, average rotation, targets, bounds, normals.</summary>
    public void Clear()
    {
        // Saved before the reset, since velocity is the centre's displacement over one step: 0.01
        // units in 0.005 s gives 2 units per second.
        float oldCX = cx, oldCY = cy;
        shapeAngle = cx = cy = vx = vy = 0f;
        foreach (var p in points)
        {
            p.fx = p.fy = 0f;
            p.hitCount = p.tmpHitCount = 0;
            p.physics = physics;
            p.gravity = gravity;
            p.vr = vRate;
            p.collisionD = collisionD;
            p.prevCollisions.Clear();
            p.prevCollisions.AddRange(p.collisions);
            // Nothing reads the collision history; keeping only the last step's stops it growing without bound.
            p.collisions.Clear();
            cx += p.x;
            cy += p.y;
            p.m = PointMass();
            if (p.physics)
            {
                p.vx *= 1f - dragBefore;
                p.vy *= 1f - dragBefore;
            }
        }
        cx /= points.Count;
        cy /= points.Count;
        vx = (cx - oldCX) / SoftBody2DPhysics.deltaTime;
        vy = (cy - oldCY) / SoftBody2DPhysics.deltaTime;

        if (shapeMove) UpdateShapeTargets();
        foreach (var line in lines) line.tmpClosestX = line.tmpClosestY = line.tmpClosestL = 0f;
        UpdateAABB();
        UpdateNormal();
    }

    /// <summary>
    /// Averages the signed angle from each point's rest offset to its current offset, then places
    /// the targets at that rotation around the current centre, so shape springs restore form
    /// without resisting travel or turning.
    /// </summary>
    void UpdateShapeTargets()
    {
        foreach (var p in points)
        {
            float tx = p.x - cx, ty = p.y - cy;
            float rx = p.rawX - rawCX, ry = p.rawY - rawCY;
            float lengths = MathF.Sqrt(tx * tx + ty * ty) * MathF.Sqrt(rx * rx + ry * ry);
            // A point on either centre has no direction; it is skipped but still counts as 0 in
            // the average.
            if (lengths < 1e-15f) continue;
            // Rounding can push the cosine just past 1, where Acos returns NaN and would spoil
            // every target.
            float angle = MathF.Acos(Math.Clamp((tx * rx + ty * ry) / lengths, -1f, 1f)) * 57.29578f;
            // Counter-clockwise turns come out positive: rest (1, 0) and current (0, 1) give a
            // cross product of -1, so 90 is added.
            float sign = tx * ry - ty * rx >= 0f ? 1f : -1f;
            shapeAngle -= sign * angle;
        }
        shapeAngle /= points.Count;
        SetTargetsAround(cx, cy, shapeAngle);
    }

    /// <summary>Each point's target: its rest offset turned by angle (degrees) about z, placed at (centerX, centerY).</summary>
    internal void SetTargetsAround(float centerX, float centerY, float angle)
    {
        float radians = angle * 0.017453292f;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        foreach (var p in points)
        {
            // Starts from the rest offset each time, so rotation error does not build up.
            float rx = p.rawX - rawCX, ry = p.rawY - rawCY;
            p.shapeX = centerX + rx * cos - ry * sin;
            p.shapeY = centerY + rx * sin + ry * cos;
        }
    }

    public void UpdateAABB()
    {
        // Starts inverted at the float limits so that the first point replaces all four bounds.
        minX = minY = 3.4028235e38f;
        maxX = maxY = -3.4028235e38f;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.x);
            minY = MathF.Min(minY, p.y);
            maxX = MathF.Max(maxX, p.x);
            maxY = MathF.Max(maxY, p.y);
        }
    }

    public void UpdateNormal()
    {
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            var p = points[i];
            var previous = points[i == 0 ? n - 1 : i - 1];
            var next = points[i + 1 == n ? 0 : i + 1];
            var fromPrevious = Unit(p.x - previous.x, p.y - previous.y);
            var fromNext = Unit(p.x - next.x, p.y - next.y);
            // Sum of two unit vectors, not normalised: neighbours at (1, 0) and (0, 1) of a corner
            // at the origin give (-1, -1), and a point midway on a straight edge gives zero.
            p.normalX = fromPrevious.X + fromNext.X;
            p.normalY = fromPrevious.Y + fromNext.Y;
        }
        foreach (var line in lines)
        {
            float dx = line.pointB.x - line.pointA.x, dy = line.pointB.y - line.pointA.y;
            float length = MathF.Sqrt(dx * dx + dy * dy);
            // Left-hand side of A to B, which faces outward when the outline runs clockwise with y
            // up.
            line.normalX = -dy / length;
            line.normalY = dx / length;
        }
    }

    static Vector2 Unit(float x, float y)
    {
        float length = MathF.Sqrt(x * x + y * y);
        return length > 0f ? new Vector2(x / length, y / length) : Vector2.Zero;
    }

    public void Draw()
    {
        if (mesh != null) mesh.Draw();
    }
}
