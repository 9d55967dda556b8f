using System.Numerics;

/// <summary>Lines, circles, rectangles and mitred polylines of the debug drawing layer.</summary>
public partial class SoftBody2DRenderer
{
    /// <summary>A quad of the given width along the segment.</summary>
    public void Line(float x0, float y0, float x1, float y1, float lineWidth)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float k = lineWidth * 0.5f / MathF.Sqrt(dx * dx + dy * dy);
        float c = dy * k, s = dx * k;
        var mesh = Buffers;
        mesh.BeginShape(ShapeMesh.ShapeMode.QUADS);
        mesh.Vertex(x0 + c, y0 - s, 0f);
        mesh.Vertex(x0 - c, y0 + s, 0f);
        mesh.Vertex(x1 - c, y1 + s, 0f);
        mesh.Vertex(x1 + c, y1 - s, 0f);
        mesh.EndShape();
    }

    /// <summary>A filled circle as a fan from the top, clockwise with y up, closed on its first rim vertex.</summary>
    public bool Circle(float x, float y, float radius, int divisionPer45Degree = 1)
    {
        var mesh = Buffers;
        int n = 8 * divisionPer45Degree;
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLE_FAN);
        mesh.Vertex(x, y, _defaultCoordZ);
        for (int i = 0; i < n; i++)
        {
            float theta = 2f * MathF.PI * i / n;
            mesh.Vertex(x + MathF.Sin(theta) * radius, y + MathF.Cos(theta) * radius, _defaultCoordZ);
        }
        mesh.Vertex(x, y + radius, _defaultCoordZ);
        return mesh.EndShape();
    }

    /// <summary>A filled axis-aligned rectangle centred on (x, y).</summary>
    public void Rect(float x, float y, float w, float h)
    {
        var mesh = Buffers;
        mesh.BeginShape(ShapeMesh.ShapeMode.QUADS);
        mesh.Vertex(x - w / 2f, y - h / 2f, 0f);
        mesh.Vertex(x - w / 2f, y + h / 2f, 0f);
        mesh.Vertex(x + w / 2f, y + h / 2f, 0f);
        mesh.Vertex(x + w / 2f, y - h / 2f, 0f);
        mesh.EndShape();
    }

    /// <summary>
    /// A thick polyline as one triangle strip. Each inner joint is mitred: the offset edges of the two segments
    /// meet where their lines intersect; parallel segments keep the plain offset.
    /// </summary>
    public void Lines(IReadOnlyList<Vector2> points, float lineWidth)
    {
        if (points.Count < 2) return;
        var mesh = Buffers;
        float half = lineWidth * 0.5f;
        mesh.BeginShape(ShapeMesh.ShapeMode.TRIANGLE_STRIP);
        for (int i = 0; i < points.Count; i++)
        {
            var before = points[Math.Max(i - 1, 0)];
            var after = points[Math.Min(i + 1, points.Count - 1)];
            var normalIn = Normal(i > 0 ? points[i] - before : after - points[i]) * half;
            var normalOut = Normal(i + 1 < points.Count ? after - points[i] : points[i] - before) * half;
            var left = points[i] + normalIn;
            var right = points[i] - normalIn;
            if (i > 0 && i + 1 < points.Count)
            {
                if (CalculateIntersection(before + normalIn, points[i] + normalIn, points[i] + normalOut, after + normalOut, out var l)) left = l;
                if (CalculateIntersection(before - normalIn, points[i] - normalIn, points[i] - normalOut, after - normalOut, out var r)) right = r;
            }
            mesh.Vertex(left.X, left.Y, 0f);
            mesh.Vertex(right.X, right.Y, 0f);
        }
        mesh.EndShape();
    }

    static Vector2 Normal(Vector2 direction)
    {
        float length = direction.Length();
        return length > 0f ? new Vector2(-direction.Y, direction.X) / length : Vector2.Zero;
    }

    /// <summary>Where the lines through A and through B cross; false for parallel lines.</summary>
    public static bool CalculateIntersection(Vector2 lineAFrom, Vector2 lineATo, Vector2 lineBFrom, Vector2 lineBTo, out Vector2 point)
    {
        var a = lineATo - lineAFrom;
        var b = lineBTo - lineBFrom;
        float den = a.X * b.Y - a.Y * b.X;
        if (MathF.Abs(den) < 1e-9f)
        {
            point = Vector2.Zero;
            return false;
        }
        var d = lineBFrom - lineAFrom;
        float t = (d.X * b.Y - d.Y * b.X) / den;
        point = lineAFrom + a * t;
        return true;
    }
}
