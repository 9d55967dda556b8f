using System.Numerics;

/// <summary>Ray and plane intersection.</summary>
public static class RaycastUtil
{
    /// <summary>
    /// Where the ray meets the plane; t is not limited, so a plane behind the origin gives a point behind it.
    /// A ray parallel to the plane has no intersection and gives its own origin.
    /// </summary>
    public static Vector3 Plane(Vector3 origin, Vector3 direction, Vector3 planePosition, Vector3 planeUp)
    {
        float denominator = Vector3.Dot(direction, planeUp);
        if (denominator == 0f) return origin;
        float t = (Vector3.Dot(planePosition, planeUp) - Vector3.Dot(origin, planeUp)) / denominator;
        return origin + direction * t;
    }
}
