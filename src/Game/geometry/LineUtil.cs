/*
 * Stateless curve maths on point lists. The overloads that return a list allocate one and delegate
 * to those that fill the caller's list; there, Resample appends while BSpline clears first.
 * BSpline calls BSplineEvaluate for each sample, which blends degree + 1 neighbouring control
 * points. Weights exist for degrees 1 and 2; any other degree evaluates to the zero vector.
 */
using System.Numerics;

/// <summary>The curve operations of the tube generator: equal-spacing resampling and uniform B-splines.</summary>
public static class LineUtil
{
    public static List<Vector3> Resample(List<Vector3> inputs, float distance)
    {
        var result = new List<Vector3>();
        Resample(inputs, distance, result);
        return result;
    }

    /// <summary>
    /// Appends points every `distance` along the polyline, from its first point to its last. The result is not
    /// cleared first: the spacing counts on from the points it already holds.
    /// </summary>
    public static void Resample(List<Vector3> inputs, float distance, List<Vector3>? result)
    {
        // A distance of zero or less would keep the inner loop from advancing. The result is left
        // untouched, so a single input point adds nothing.
        if (distance <= 0f || inputs.Count < 2 || result == null) return;
        result.Add(inputs[0]);
        float walked = 0f;
        for (int i = 0; i + 1 < inputs.Count; i++)
        {
            var from = inputs[i];
            var to = inputs[i + 1];
            float length = Vector3.Distance(from, to);
            // Distance from the segment's start to the next sample, carrying over what the
            // previous segment left. With spacing 1 and segments of 1.5, the first is sampled at 1
            // and the second starts at 1 - (1.5 - 1) = 0.5.
            float b = distance - (walked - (result.Count - 1) * distance);
            while (b <= length)
            {
                float t = length > 0f ? Math.Clamp(b / length, 0f, 1f) : 0f;
                result.Add(Vector3.Lerp(from, to, t));
                b += distance;
            }
            walked += length;
        }
        var last = inputs[^1];
        // The end point is added unless the last sample is already within about 0.00001 of it, so
        // the final gap can be shorter than the spacing.
        if (Vector3.DistanceSquared(result[^1], last) >= 9.9999994e-11f) result.Add(last);
    }

    public static List<Vector3> BSpline(List<Vector3> points, int div, int degree, bool cyclic)
    {
        var result = new List<Vector3>();
        BSpline(points, div, degree, cyclic, result);
        return result;
    }

    /// <summary>div × n + 1 samples; an open curve runs from the first point exactly to the last.</summary>
    public static void BSpline(List<Vector3> points, int div, int degree, bool cyclic, List<Vector3> result)
    {
        result.Clear();
        int n = points.Count;
        for (int i = 0; i <= div * n; i++)
        {
            // An open curve runs from -0.5 to n - 0.5. At t = -0.5 the quadratic weights for k =
            // -2, -1, 0 are 0, 0.5, 0.5, and all three indices clamp to the first point, so the
            // curve starts exactly there.
            float t = (float)i / div - (cyclic ? 0f : 0.5f);
            result.Add(BSplineEvaluate(points, t, degree, cyclic));
        }
    }

    public static Vector3 BSplineEvaluate(List<Vector3> points, float t, int degree, bool cyclic)
    {
        if (degree < 0) return Vector3.Zero;
        int n = points.Count;
        // The lowest control index that can still have weight at t. For degree 2 and t = 2.2 it is
        // ceil(0.7) = 1, and points 1, 2, 3 weigh 0.045, 0.71 and 0.245, which sum to 1.
        float first = MathF.Ceiling(t - (degree + 1) * 0.5f);
        int k0 = float.IsInfinity(first) ? int.MinValue : (int)first;
        var sum = Vector3.Zero;
        for (int j = 0; j <= degree; j++)
        {
            int k = k0 + j;
            float w = degree switch
            {
                2 => BSplineBasisWeight2(k, t),
                1 => LinearWeight(k, t),
                _ => 0f,
            };
            int index = k;
            if (index < 0) index = cyclic ? index + n : 0;
            else if (index >= n) index = cyclic ? index % n : n - 1;
            sum += w * points[index];
        }
        return sum;
    }

    public static float BsplineBasisWeight1(float basisT, float t) => LinearWeight(basisT, t);

    static float LinearWeight(float basisT, float t) =>
        t >= basisT - 1f && t < basisT + 1f ? 1f - MathF.Abs(t - basisT) : 0f;

    /// <summary>
    /// Three parabola pieces that meet at the value 0.5 where u is -0.5 or 0.5, so the curve has no
    /// jumps.
    /// </summary>
    public static float BSplineBasisWeight2(float basisT, float t)
    {
        float u = t - basisT;
        if (u < -1.5f) return 0f;
        if (u < -0.5f) return 0.5f * (u + 1.5f) * (u + 1.5f);
        if (u < 0.5f) return 0.75f - u * u;
        if (u < 1.5f) return 0.5f * (u - 1.5f) * (u - 1.5f);
        return 0f;
    }
}
