/*
 * Finds, evaluates and samples pieces in a list of cubic intervals, and offers the measuring
 * helpers around them. Lists must be sorted by start time, because the search stops at the first
 * later start and the sampler only moves forward. The single-time lookups go through FindInterval
 * and then call the piece itself. In the other direction, the pieces call back here for segment
 * projection and vector formatting.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;

public static class SplineUtility
{
    public static int DEBUG = 0;

    /// <summary>The last interval beginning at or before t; 0 before the first.</summary>
    public static int FindInterval<TInterval, T>(IReadOnlyList<TInterval> intervals, float t) where TInterval : ISplineInterval<T>
    {
        // An empty list also yields 0, so callers that index with the result need at least one
        // interval.
        int found = 0;
        for (int i = 0; i < intervals.Count; i++)
        {
            // Starts 0, 1, 2 with t = 1 give index 1: a shared boundary belongs to the later
            // piece.
            if (intervals[i].BeginT <= t) found = i;
            else break;
        }
        return found;
    }

    /// <summary>
    /// The type arguments are spelled out because T cannot be inferred from the constraint.
    /// </summary>
    public static int FindInterval(IReadOnlyList<CubicSplineInterval3d> intervals, float t) =>
        FindInterval<CubicSplineInterval3d, Vector3>(intervals, t);

    /// <summary>
    /// Outside the covered range the first or last piece is extrapolated, as the pieces do not
    /// clamp.
    /// </summary>
    public static Vector3 Evaluate(IReadOnlyList<CubicSplineInterval3d> intervals, float t) =>
        intervals[FindInterval(intervals, t)].Evaluate(t);

    public static Vector3 EvaluateDerivative(IReadOnlyList<CubicSplineInterval3d> intervals, float t) =>
        intervals[FindInterval(intervals, t)].EvaluateDerivative(t);

    /// <summary>Samples every stepT from time 0 (not the first interval's start) up to the last interval's end.</summary>
    public static void Evaluate(IReadOnlyList<CubicSplineInterval3d> intervals, List<Vector3> outputPoints, float stepT)
    {
        // A step of zero or less would never reach the end; the check precedes Clear, so a
        // rejected call leaves the output list untouched.
        if (stepT <= 0f) throw new ArgumentException("stepT must > 0.");
        outputPoints.Clear();
        if (intervals.Count == 0) return;
        float end = intervals[^1].EndT;
        int index = 0;
        // The end is sampled only if a step lands on it: end 1 with step 0.4 gives 0, 0.4 and 0.8.
        for (float t = 0f; t <= end; t += stepT)
        {
            while (index < intervals.Count - 1 && intervals[index].EndT < t) index++;
            // At a shared boundary this stays on the earlier piece, unlike FindInterval.
            outputPoints.Add(intervals[index].Evaluate(t));
        }
    }

    /// <summary>Largest gap between the interval at t = k and points[k], for k strictly between the indices.</summary>
    public static float EvaluateMaxError(CubicSplineInterval1d interval, IReadOnlyList<float> points, int beginIndex, int endIndex)
    {
        float max = 0f;
        // The index doubles as the time, so the interval must be fitted in index units; indices 2
        // and 5 check points 3 and 4, and adjacent indices give 0.
        for (int k = beginIndex + 1; k < endIndex; k++) max = MathF.Max(max, MathF.Abs(interval.Evaluate(k) - points[k]));
        return max;
    }

    public static float EvaluateMaxError(CubicSplineInterval3d interval, IReadOnlyList<Vector3> points, int beginIndex, int endIndex)
    {
        float max = 0f;
        for (int k = beginIndex + 1; k < endIndex; k++) max = MathF.Max(max, Vector3.Distance(interval.Evaluate(k), points[k]));
        return max;
    }

    /// <summary>Cumulative chord length, scaled: a time per point that grows with the distance travelled.</summary>
    public static float[] GenerateTimeArrayByDistance(IReadOnlyList<Vector3> points, float scale)
    {
        if (points.Count == 0) throw new ArgumentException("at least one point is required", nameof(points));
        var times = new float[points.Count];
        // Points at x = 0, 3, 7 with scale 0.5 get times 0, 1.5, 3.5; repeated points share a
        // time.
        for (int k = 1; k < points.Count; k++) times[k] = times[k - 1] + Vector3.Distance(points[k], points[k - 1]) * scale;
        return times;
    }

    /// <summary>The parameter in [0, 1] of the segment point nearest to point, and the squared distance to it.</summary>
    public static float FindNearestToLineSegment(out float sqDistance, Vector3 lineBegin, Vector3 lineVector, Vector3 point)
    {
        var d = lineBegin - point;
        float a = Vector3.Dot(lineVector, d);
        float l = lineVector.LengthSquared();
        // Minimises |d + s * lineVector|²; a zero-length segment would divide by zero, so its
        // start is used.
        float s = l > 0f ? Math.Clamp(-a / l, 0f, 1f) : 0f;
        // The same square expanded: start (0,0,0), vector (4,0,0), point (1,2,0) give a = -4, l =
        // 16, s = 0.25 and 5 - 1 = 4.
        sqDistance = d.LengthSquared() + s * (2f * a + l * s);
        return s;
    }

    public static void Dump(IReadOnlyList<CubicSplineInterval3d> intervals)
    {
        var text = new StringBuilder();
        foreach (var interval in intervals) text.Append(interval.ToString()).Append('\n');
        Debug.Log(text.ToString());
    }

    /// <summary>
    /// Invariant culture keeps the decimal point distinct from the separating commas.
    /// </summary>
    internal static string Format(Vector3 v, string format = "F4") =>
        "(" + v.X.ToString(format, CultureInfo.InvariantCulture) + ", " + v.Y.ToString(format, CultureInfo.InvariantCulture)
        + ", " + v.Z.ToString(format, CultureInfo.InvariantCulture) + ")";
}
