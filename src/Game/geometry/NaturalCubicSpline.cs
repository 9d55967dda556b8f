/*
 * Interpolates timed 3D points with one cubic per interval. Both constructors go through
 * Initialize, which filters the points, solves a tridiagonal system for the quadratic coefficients
 * and fills the interval list. It either throws or leaves at least one interval, which BeginTime
 * and EndTime depend on. Evaluation and dumping are handed to SplineUtility, while the field sums
 * and the nearest-point search loop over the intervals here.
 */
using System.Numerics;

public interface ISpline3d
{
    float BeginTime { get; }
    float EndTime { get; }
    int IntervalCount { get; }
    void Evaluate(List<Vector3> outputPoints, float stepT);
    Vector3 Evaluate(float t);
    Vector3 EvaluateDerivative(float t);
    void Dump();
}

/// <summary>A natural cubic spline through timed 3D points: zero second derivative at both ends.</summary>
public class NaturalCubicSpline : ISpline3d
{
    readonly List<CubicSplineInterval3d> intervals = new();

    /// <summary>Points timed 0, 1, 2, … by index.</summary>
    public NaturalCubicSpline(IReadOnlyList<Vector3> points)
    {
        var times = new float[points.Count];
        for (int i = 0; i < times.Length; i++) times[i] = i;
        Initialize(points, times);
    }

    /// <summary>
    /// Surplus times are ignored; fewer times than points throws.
    /// </summary>
    public NaturalCubicSpline(IReadOnlyList<Vector3> points, IReadOnlyList<float> times) => Initialize(points, times);

    public IReadOnlyList<CubicSplineInterval3d> Intervals => intervals;
    public float BeginTime => intervals[0].BeginT;
    public float EndTime => intervals[^1].EndT;
    public int IntervalCount => intervals.Count;

    public Vector3 Evaluate(float t) => SplineUtility.Evaluate(intervals, t);
    public Vector3 EvaluateDerivative(float t) => SplineUtility.EvaluateDerivative(intervals, t);
    public void Evaluate(List<Vector3> outputPoints, float stepT) => SplineUtility.Evaluate(intervals, outputPoints, stepT);
    public void Dump() => SplineUtility.Dump(intervals);

    /// <summary>
    /// A plain sum over the intervals, not divided by their number, so its size depends on how many
    /// contribute.
    /// </summary>
    public Vector3 CalcForwardField(Vector3 point, float sigma, float curvatureBlend, int iteration)
    {
        var sum = Vector3.Zero;
        foreach (var interval in intervals) sum += interval.CalcForwardField(point, sigma, curvatureBlend, iteration);
        return sum;
    }

    public Vector3 CalcDerivativeField(Vector3 point, float sigma, int iteration)
    {
        var sum = Vector3.Zero;
        foreach (var interval in intervals) sum += interval.CalcDerivativeField(point, sigma, iteration);
        return sum;
    }

    /// <summary>The nearest point over all pieces; the first piece wins ties.</summary>
    public Vector3 FindNearest(out float tOut, Vector3 point, int iteration)
    {
        tOut = 0f;
        var best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        foreach (var interval in intervals)
        {
            var candidate = interval.FindNearest(out float t, point, iteration);
            float distance = (candidate - point).LengthSquared();
            // Squared distances order the same way as real ones and save the root. If no candidate
            // compares as closer, for instance with a NaN point, the result stays zero with tOut
            // 0.
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = candidate;
                tOut = t;
            }
        }
        return best;
    }

    void Initialize(IReadOnlyList<Vector3> sourcePoints, IReadOnlyList<float> sourceTimes)
    {
        if (sourcePoints.Count == 0) throw new ArgumentException("a spline needs at least one point", nameof(sourcePoints));
        if (sourceTimes.Count < sourcePoints.Count) throw new ArgumentException("every point needs a time", nameof(sourceTimes));

        // A point whose time does not advance past its predecessor's is dropped rather than dividing by zero.
        var p = new List<Vector3> { sourcePoints[0] };
        var t = new List<float> { sourceTimes[0] };
        for (int i = 1; i < sourcePoints.Count; i++)
        {
            if (sourceTimes[i] > sourceTimes[i - 1])
            {
                p.Add(sourcePoints[i]);
                t.Add(sourceTimes[i]);
            }
        }

        int n = p.Count;
        // Also reached when every later point was dropped. There is no second point to span a
        // cubic, so the point alone makes the interval and the list does not stay empty.
        if (n == 1)
        {
            intervals.Add(new CubicSplineInterval3d(p[0], 0f));
            return;
        }

        var matrix = new float[3 * n];
        var rhs = new Vector3[n];
        // The first and last rows read c = 0, since their right-hand sides keep the default zero
        // vector; this is the natural end condition. With two points only these rows exist and the
        // spline is a straight line.
        matrix[1] = 1f;
        matrix[3 * (n - 1) + 1] = 1f;
        for (int i = 1; i < n - 1; i++)
        {
            float hPrev = t[i] - t[i - 1];
            float h = t[i + 1] - t[i];
            // Each inner row makes the slopes of the two adjoining cubics agree at point i. For
            // values 0, 1, 0 at times 0, 1, 2 the row is 1, 4, 1 with right-hand side 3 × (-1 - 1)
            // = -6, so c[1] = -1.5.
            matrix[3 * i] = hPrev;
            matrix[3 * i + 1] = 2f * (hPrev + h);
            matrix[3 * i + 2] = h;
            rhs[i] = 3f * ((p[i + 1] - p[i]) / h - (p[i] - p[i - 1]) / hPrev);
        }
        var c = new List<Vector3>(n);
        LinearEquation.SolveTridiagonal(matrix, rhs, c);
        for (int i = 0; i < n - 1; i++) intervals.Add(CreateInterval(p[i], p[i + 1], c[i], c[i + 1], t[i], t[i + 1]));
    }

    /// <summary>
    /// accel0 and accel1 are quadratic coefficients, half the second derivative. The arguments run
    /// from the cubic coefficient down to the constant. With values 0 to 1, h = 1, accel0 = 0 and
    /// accel1 = -1.5 they are -0.5, 0, 1.5, 0, which add up to 1 at the interval's end, as needed.
    /// </summary>
    static CubicSplineInterval3d CreateInterval(Vector3 point0, Vector3 point1, Vector3 accel0, Vector3 accel1, float t0, float t1)
    {
        float h = t1 - t0;
        return new CubicSplineInterval3d(
            (accel1 - accel0) / (3f * h),
            accel0,
            (point1 - point0) / h - (accel1 + 2f * accel0) * h / 3f,
            point0,
            t0, t1);
    }
}
