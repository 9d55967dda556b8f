/// <summary>Collision between soft bodies: an inside test by ray crossings, the nearest line, and its response.</summary>
public partial class SoftBody2DPhysics
{
    /// <summary>The bounds of the last pre-step overlap; touching counts.</summary>
    public static bool HasAABBHit(SoftBody2DShape shapeA, SoftBody2DShape shapeB) =>
        !(shapeB.minX > shapeA.maxX || shapeB.maxX < shapeA.minX || shapeB.minY > shapeA.maxY || shapeB.maxY < shapeA.minY);

    /// <summary>Counts, for each point of A, B's lines crossed by a horizontal segment to the right of B; odd means inside.</summary>
    public static void SetHitCount(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
    {
        float endX = shapeB.maxX + 2f;
        foreach (var p in shapeA.points)
        {
            int count = 0;
            foreach (var line in shapeB.lines)
                if (HasIntersection(p.x, p.y, endX, p.y, line.pointA.x, line.pointA.y, line.pointB.x, line.pointB.y)) count++;
            p.tmpHitCount = count;
        }
    }

    /// <summary>For each point of A inside B, the nearest of B's lines (as infinite lines; the first wins ties).</summary>
    public static void SetClosest(SoftBody2DShape shapeA, SoftBody2DShape shapeB)
    {
        foreach (var p in shapeA.points)
        {
            if ((p.tmpHitCount & 1) == 0) continue;
            SoftBody2DLine? best = null;
            foreach (var line in shapeB.lines)
            {
                Closest(line.pointA.x, line.pointA.y, line.pointB.x, line.pointB.y, p.x, p.y,
                    out line.tmpClosestX, out line.tmpClosestY, out line.tmpClosestL, out line.tmpClosestT);
                if (best == null || line.tmpClosestL < best.tmpClosestL) best = line;
            }
            p.closestLine = best;
            if (best == null) continue;
            p.closestX = best.tmpClosestX;
            p.closestY = best.tmpClosestY;
            p.closestL = best.tmpClosestL;
            p.closestT = best.tmpClosestT;
        }
    }

    /// <summary>Moves each inside point half its depth toward the surface and the line half the depth the other way.</summary>
    public static void ResolveCollision(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
        {
            if ((p.tmpHitCount & 1) == 0 || p.closestLine == null) continue;
            var e1 = p.closestLine.pointA;
            var e2 = p.closestLine.pointB;
            p.hitCount++;
            Direction(p.x, p.y, p.closestX, p.closestY, out float nx, out float ny);
            float depth = p.closestL;
            if (p.physics)
            {
                p.x += nx * depth * 0.5f;
                p.y += ny * depth * 0.5f;
            }
            if (e1.physics)
            {
                float w1 = Math.Clamp(1f - p.closestT, 0f, 1f) * 0.5f;
                e1.x -= nx * depth * w1;
                e1.y -= ny * depth * w1;
            }
            if (e2.physics)
            {
                float w2 = Math.Clamp(p.closestT, 0f, 1f) * 0.5f;
                e2.x -= nx * depth * w2;
                e2.y -= ny * depth * w2;
            }
        }
    }

    /// <summary>Exchanges an impulse along the contact direction between each inside point and its line.</summary>
    public static void ResolveVelocity(SoftBody2DShape shape)
    {
        foreach (var p in shape.points)
        {
            if ((p.tmpHitCount & 1) == 0 || p.closestLine == null) continue;
            var line = p.closestLine;
            var e1 = line.pointA;
            var e2 = line.pointB;
            p.collisions.Add(line);
            Direction(p.x, p.y, p.closestX, p.closestY, out float nx, out float ny);
            float vx = p.vx, vy = p.vy, m = p.m;
            float lineVX = (e1.vx + e2.vx) * 0.5f, lineVY = (e1.vy + e2.vy) * 0.5f;
            float lineM = (e1.m + e2.m) * 0.5f;
            float j = ((lineVX - vx) * nx + (lineVY - vy) * ny) * 1.5f / (1f / m + 1f / lineM);
            float jx = nx * j, jy = ny * j;
            if (p.physics)
            {
                p.vx = (vx + jx / m + lineVX * p.vr) * (1f - p.collisionD);
                p.vy = (vy + jy / m + lineVY * p.vr) * (1f - p.collisionD);
            }
            PushLineEnd(e1, jx, jy, lineM, vx, vy);
            PushLineEnd(e2, jx, jy, lineM, vx, vy);
        }
    }

    static void PushLineEnd(SoftBody2DPoint end, float jx, float jy, float lineM, float pointVX, float pointVY)
    {
        if (!end.physics) return;
        end.vx = (end.vx - jx / lineM + pointVX * end.vr) * (1f - end.collisionD);
        end.vy = (end.vy - jy / lineM + pointVY * end.vr) * (1f - end.collisionD);
    }

    public static bool HasIntersection(float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4)
    {
        float den = (x2 - x1) * (y4 - y3) - (y2 - y1) * (x4 - x3);
        if (den == 0f) return false;
        float ua = ((x3 - x1) * (y4 - y3) - (y3 - y1) * (x4 - x3)) / den;
        float ub = ((y2 - y1) * (x3 - x1) - (x2 - x1) * (y3 - y1)) / den;
        return ua >= 0f && ua <= 1f && ub >= 0f && ub <= 1f;
    }

    /// <summary>The nearest point on the infinite line through the two line points, its distance and line parameter.</summary>
    public static void Closest(float lineFromX, float lineFromY, float lineToX, float lineToY, float pointX, float pointY,
        out float closestX, out float closestY, out float closestL, out float closestT)
    {
        float dx = lineToX - lineFromX, dy = lineToY - lineFromY;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        float dirX = dx / length, dirY = dy / length;
        float s = dirX * (pointX - lineFromX) + dirY * (pointY - lineFromY);
        closestX = lineFromX + dirX * s;
        closestY = lineFromY + dirY * s;
        float ox = closestX - pointX, oy = closestY - pointY;
        closestL = MathF.Sqrt(ox * ox + oy * oy);
        closestT = s / length;
    }

    static void Direction(float fromX, float fromY, float toX, float toY, out float nx, out float ny)
    {
        float dx = toX - fromX, dy = toY - fromY;
        float length = MathF.Sqrt(dx * dx + dy * dy);
        if (length <= 1e-5f)
        {
            nx = ny = 0f;
            return;
        }
        nx = dx / length;
        ny = dy / length;
    }
}
