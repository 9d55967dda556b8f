/// <summary>An outline point of a shape as authored, in the shape's local space.</summary>
[Serializable]
public class RawPoint
{
    public float x;
    public float y;
    public bool shapeSpring;

    public RawPoint() { }

    public RawPoint(float x, float y, bool shapeSpring = true)
    {
        this.x = x;
        this.y = y;
        this.shapeSpring = shapeSpring;
    }
}

/// <summary>An extra line (with its spring) between two points, or, with remove set, an outline line to leave out.</summary>
[Serializable]
public class RawLine
{
    public int indexA;
    public int indexB;
    public bool remove;

    public RawLine() { }

    public RawLine(int indexA, int indexB, bool remove = false)
    {
        this.indexA = indexA;
        this.indexB = indexB;
        this.remove = remove;
    }
}

/// <summary>An extra spring between two points, with no line.</summary>
[Serializable]
public class RawSpring
{
    public int indexA;
    public int indexB;

    public RawSpring() { }

    public RawSpring(int indexA, int indexB)
    {
        this.indexA = indexA;
        this.indexB = indexB;
    }
}

/// <summary>A mass point of the run-time model, in world space.</summary>
public class SoftBody2DPoint
{
    public float x, y;
    public float rawX, rawY;
    public float vx, vy;
    public float fx, fy;
    public float m = 1f;
    public bool physics, gravity;
    public int hitCount;
    public int tmpHitCount;
    public bool shapeSpring;
    public float shapeX, shapeY;
    public float normalX, normalY;
    public float vr;
    public float restitution = 1.1f;
    public float collisionD;
    public List<SoftBody2DLine> prevCollisions = new();
    public List<SoftBody2DLine> collisions = new();
    public SoftBody2DLine? closestLine;
    public float closestX, closestY, closestL, closestT;
}

/// <summary>An outline or extra line: collides and is drawn.</summary>
public class SoftBody2DLine
{
    public SoftBody2DPoint pointA;
    public SoftBody2DPoint pointB;
    public float normalX, normalY;
    public float tmpClosestX, tmpClosestY, tmpClosestL, tmpClosestT;

    public SoftBody2DLine(SoftBody2DPoint pointA, SoftBody2DPoint pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
    }
}

/// <summary>A distance spring with the rest length measured at initialisation.</summary>
public class SoftBody2DSpring
{
    public SoftBody2DPoint pointA;
    public SoftBody2DPoint pointB;
    public float l;

    public SoftBody2DSpring(SoftBody2DPoint pointA, SoftBody2DPoint pointB)
    {
        this.pointA = pointA;
        this.pointB = pointB;
        float dx = pointB.x - pointA.x, dy = pointB.y - pointA.y;
        l = MathF.Sqrt(dx * dx + dy * dy);
    }
}
