/*
 * Checks the spline code by setting it against answers reached another way: a dense solve of the
 * same equations, a brute-force scan of the curve, or small cases worked by hand. The main test
 * feeds the shared points and times both to the spline and to the helper that builds the full
 * matrix, which the elimination helper then solves one axis at a time. Vectors are compared by
 * distance within a tolerance, because the two routes round differently. The shared arrays are
 * only read, so the tests can run in any order.
 */
using System.Numerics;

namespace Game.Tests.Geometry;

public class SplineTests
{
    /// <summary>
    /// Uneven in all three axes, so a mix-up between axes shows up in the comparison.
    /// </summary>
    static readonly Vector3[] Wave =
    {
        new(0f, 0f, 0f), new(1f, 2f, 0f), new(2.5f, -1f, 1f), new(4f, 0.5f, 2f), new(5f, 3f, 0f),
    };
    /// <summary>
    /// One time per point, strictly increasing. The gaps of 0.7, 1.3, 0.5 and 1.5 differ, so a
    /// solver that assumed even spacing would fail.
    /// </summary>
    static readonly float[] WaveTimes = { 0f, 0.7f, 2f, 2.5f, 4f };

    [Fact]
    public void NaturalSpline_MatchesDirectSolveOfItsSystem()
    {
        var spline = new NaturalCubicSpline(Wave, WaveTimes);
        // One coefficient per point, five in all. The last has no interval of its own and is not
        // compared.
        var c = DenseNaturalSplineCoefficients(Wave, WaveTimes);

        Assert.Equal(Wave.Length - 1, spline.IntervalCount);
        for (int i = 0; i < spline.IntervalCount; i++)
        {
            // Intervals are evaluated at the spline's own time, not at time since their start:
            // interval 1 gives its first point at 0.7, not at 0.
            var interval = spline.Intervals[i];
            AssertClose(c[i], interval.a2, 1e-3f);
            // Interpolates its points and joins its neighbours with equal slope.
            AssertClose(Wave[i], interval.Evaluate(WaveTimes[i]), 1e-4f);
            AssertClose(Wave[i + 1], interval.Evaluate(WaveTimes[i + 1]), 1e-3f);
            if (i > 0)
                AssertClose(spline.Intervals[i - 1].EvaluateDerivative(WaveTimes[i]), interval.EvaluateDerivative(WaveTimes[i]), 1e-3f);
        }
        // Natural ends: no curvature at the first and last point.
        AssertClose(Vector3.Zero, spline.Intervals[0].EvaluateSecondDerivative(0f), 1e-4f);
        AssertClose(Vector3.Zero, spline.Intervals[^1].EvaluateSecondDerivative(4f), 1e-3f);
    }

    [Fact]
    public void TwoPoints_GiveOneLinearInterval()
    {
        // Without a time array the points lie one time unit apart, so the slope a1 equals the
        // whole step (1, 0, 0). With both ends free of curvature, the higher terms vanish.
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, Vector3.UnitX });
        var interval = Assert.Single(spline.Intervals);
        Assert.Equal(Vector3.UnitX, interval.a1);
        Assert.Equal(Vector3.Zero, interval.a2);
        Assert.Equal(Vector3.Zero, interval.a3);
    }

    [Fact]
    public void CollinearEvenlyTimedPoints_GiveAStraightLine()
    {
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, new Vector3(1f, 1f, 0f), new Vector3(2f, 2f, 0f) });
        AssertClose(Vector3.Zero, spline.Intervals[1].a2, 1e-6f);
        AssertClose(new Vector3(0.5f, 0.5f, 0f), spline.Evaluate(0.5f), 1e-5f);
        AssertClose(new Vector3(1.5f, 1.5f, 0f), spline.Evaluate(1.5f), 1e-5f);
    }

    [Fact]
    public void PointsThatDoNotAdvanceTime_AreDropped_AndOnePointIsConstant()
    {
        // The third point repeats time 1 and would give an interval of zero length. Dropping it
        // leaves three points and so two intervals.
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(9f, 9f, 9f), new Vector3(2f, 0f, 0f) },
            new[] { 0f, 1f, 1f, 2f });
        Assert.Equal(2, spline.IntervalCount);
        AssertClose(new Vector3(2f, 0f, 0f), spline.Evaluate(2f), 1e-5f);

        // A single point has no interval to evaluate, so any time, here 7, returns the point
        // itself. No points at all is an error.
        var single = new NaturalCubicSpline(new[] { new Vector3(3f, 4f, 5f) });
        Assert.Equal(new Vector3(3f, 4f, 5f), single.Evaluate(7f));
        Assert.Throws<ArgumentException>(() => new NaturalCubicSpline(Array.Empty<Vector3>()));
    }

    /// <summary>
    /// Three points end at time 2, and samples are taken while the time stays within that. A step
    /// of 0.3 gives 0, 0.3 and so on to 1.8, which is seven; the end itself is not added when the
    /// step misses it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 3)]
    [InlineData(0.3f, 7)]
    public void Sampling_StepsFromZeroToTheEnd(float stepT, int expected)
    {
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2f, 1f, 0f) });
        // Starts with a stale entry to show that sampling replaces the list's contents: were it
        // kept, the count would be one higher and the first entry would be (1, 1, 1).
        var output = new List<Vector3> { Vector3.One };
        spline.Evaluate(output, stepT);
        Assert.Equal(expected, output.Count);
        Assert.Equal(Vector3.Zero, output[0]);
    }

    [Fact]
    public void Sampling_RefusesANonPositiveStep()
    {
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, Vector3.UnitX });
        var e = Assert.Throws<ArgumentException>(() => spline.Evaluate(new List<Vector3>(), 0f));
        Assert.Equal("stepT must > 0.", e.Message);
    }

    /// <summary>
    /// Columns are the probe's x and y, the fraction along the segment from (0,0,0) to (1,0,0), and
    /// the squared distance. The probe (-1, 1) clamps to the start, so the fraction is 0 and the
    /// squared distance 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1f, 1f)]    // beyond the end
    [InlineData(-1f, 1f, 0f, 2f)]   // before the start
    [InlineData(0.25f, 1f, 0.25f, 1f)]
    public void FindNearestToLineSegment_ClampsToTheSegment(float px, float py, float expectedS, float expectedSq)
    {
        float s = SplineUtility.FindNearestToLineSegment(out float sq, Vector3.Zero, Vector3.UnitX, new Vector3(px, py, 0f));
        Assert.Equal(expectedS, s, 5);
        Assert.Equal(expectedSq, sq, 4);
    }

    [Fact]
    public void FindNearest_FindsTheCurvePointClosestToAProbe()
    {
        var spline = new NaturalCubicSpline(Wave, WaveTimes);
        var probe = new Vector3(2.2f, 1.5f, 0.5f);

        var nearest = spline.FindNearest(out float t, probe, 200);

        // Walks the whole time range in steps of 0.0005, about 8000 samples, as an independent
        // measure of the smallest distance.
        float bestBrute = float.MaxValue;
        for (float u = 0f; u <= 4f; u += 0.0005f) bestBrute = MathF.Min(bestBrute, Vector3.Distance(spline.Evaluate(u), probe));
        Assert.Equal(bestBrute, Vector3.Distance(nearest, probe), 2);
        // The returned time must belong to the returned point, not merely to one equally far from
        // the probe.
        AssertClose(spline.Evaluate(t), nearest, 0.02f);
    }

    [Fact]
    public void Fields_PointAlongTheCurveNearIt_AndFadeFarAway()
    {
        // Times are 0, 1 and 2, so the slope is (5, 0, 0) all along. The near probe is 0.1 off the
        // curve and the far one 50, where the field must have died away.
        var spline = new NaturalCubicSpline(new[] { Vector3.Zero, new Vector3(5f, 0f, 0f), new Vector3(10f, 0f, 0f) });
        var near = spline.CalcDerivativeField(new Vector3(5f, 0.1f, 0f), 1f, 10);
        var far = spline.CalcDerivativeField(new Vector3(5f, 50f, 0f), 1f, 10);
        Assert.True(near.X > 1f && MathF.Abs(near.Y) < 1e-3f, near.ToString());
        Assert.True(far.Length() < 1e-6f);
        // Straight line: no curvature, so the forward field equals the derivative field.
        AssertClose(near, spline.CalcForwardField(new Vector3(5f, 0.1f, 0f), 1f, 3f, 10), 1e-4f);
    }

    [Fact]
    public void TimesByDistance_AreCumulativeChordLengths()
    {
        // The chords are 5 and 1 long and the factor 2 multiplies them, giving 0, then 10, then 10
        // + 2 = 12.
        var times = SplineUtility.GenerateTimeArrayByDistance(new[] { Vector3.Zero, new Vector3(3f, 4f, 0f), new Vector3(3f, 4f, 1f) }, 2f);
        Assert.Equal(new[] { 0f, 10f, 12f }, times);
    }

    [Fact]
    public void Tridiagonal_SolvesAKnownSystem()
    {
        // [2 1 0; 1 3 1; 0 1 2] x = [3 5 3] has x = [1 1 1].
        var x = new List<float>();
        // The matrix is packed three values to a row: left of the diagonal, the diagonal, right of
        // it. The first row has no left neighbour and the last no right one, so those places hold
        // 0.
        LinearEquation.SolveTridiagonal(new[] { 0f, 2f, 1f, 1f, 3f, 1f, 1f, 2f, 0f }, new[] { 3f, 5f, 3f }, x);
        Assert.Equal(3, x.Count);
        foreach (var value in x) Assert.Equal(1f, value, 5);
    }

    /// <summary>The natural-spline system solved densely by Gaussian elimination with pivoting.</summary>
    static Vector3[] DenseNaturalSplineCoefficients(Vector3[] p, float[] t)
    {
        int n = p.Length;
        var result = new Vector3[n];
        // The equations never mix axes, so each axis is a separate system with the same matrix and
        // its own right-hand side.
        for (int axis = 0; axis < 3; axis++)
        {
            // The extra column holds the right-hand side.
            var m = new double[n, n + 1];
            // The first and last rows read c = 0, as their right-hand side stays zero; this is the
            // natural end condition.
            m[0, 0] = 1;
            m[n - 1, n - 1] = 1;
            for (int i = 1; i < n - 1; i++)
            {
                double h0 = t[i] - t[i - 1], h1 = t[i + 1] - t[i];
                m[i, i - 1] = h0;
                m[i, i] = 2 * (h0 + h1);
                m[i, i + 1] = h1;
                // Three times the change of slope across point i. For i = 1 on X with the shared
                // points: 3 * (1.5 / 1.3 - 1 / 0.7), about -0.824, with 2 * (0.7 + 1.3) = 4 on the
                // diagonal.
                m[i, n] = 3 * ((Get(p[i + 1], axis) - Get(p[i], axis)) / h1 - (Get(p[i], axis) - Get(p[i - 1], axis)) / h0);
            }
            var x = Gauss(m, n);
            for (int i = 0; i < n; i++) result[i] = Set(result[i], axis, (float)x[i]);
        }
        return result;
    }

    /// <summary>
    /// Clears each column both above and below the diagonal, so no back substitution is needed.
    /// Works in place and overwrites the matrix passed in.
    /// </summary>
    static double[] Gauss(double[,] m, int n)
    {
        for (int col = 0; col < n; col++)
        {
            int pivot = col;
            // The largest remaining value becomes the divisor, which avoids dividing by zero and
            // keeps rounding small.
            for (int r = col + 1; r < n; r++) if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col])) pivot = r;
            // Runs to k = n so that the right-hand side moves with its row.
            for (int k = 0; k <= n; k++) (m[col, k], m[pivot, k]) = (m[pivot, k], m[col, k]);
            for (int r = 0; r < n; r++)
            {
                if (r == col) continue;
                double f = m[r, col] / m[col, col];
                for (int k = col; k <= n; k++) m[r, k] -= f * m[col, k];
            }
        }
        var x = new double[n];
        for (int i = 0; i < n; i++) x[i] = m[i, n] / m[i, i];
        return x;
    }

    static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    static Vector3 Set(Vector3 v, int axis, float value) => axis switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>
    /// A NaN in the result fails too, since its distance is never within the tolerance.
    /// </summary>
    static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
