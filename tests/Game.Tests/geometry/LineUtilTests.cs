/*
 * Checks the path helpers in LineUtil: resampling a polyline at equal arc length, and sampling
 * open or cyclic B-splines with their quadratic weights. The inputs are small enough for the
 * expected points to be worked out by hand.
 */
using System.Numerics;

namespace Game.Tests.Geometry;

public class LineUtilTests
{
    /// <summary>
    /// At spacing 3 the regular samples stop at 9, and the end point 10 is added after a shorter
    /// step. At spacing 1 the last regular sample already is the end point, and it must not appear
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 0f, 1f, 2f, 3f, 4f, 5f, 6f, 7f, 8f, 9f, 10f })]
    [InlineData(3f, new[] { 0f, 3f, 6f, 9f, 10f })]
    public void Resample_StepsAlongTheLine_EndingOnTheLastPointOnce(float distance, float[] expectedX)
    {
        var result = LineUtil.Resample(new List<Vector3> { Vector3.Zero, new(10f, 0f, 0f) }, distance);
        Assert.Equal(expectedX, result.Select(p => p.X), new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Resample_CarriesSpacingAcrossCorners()
    {
        // The sample at 1 leaves 0.5 before the corner, so the next one lies 0.5 beyond it at
        // (1.5, 0.5). The corner itself is not a sample.
        var result = LineUtil.Resample(new List<Vector3> { Vector3.Zero, new(1.5f, 0f, 0f), new(1.5f, 1.5f, 0f) }, 1f);
        // Samples at arc length 0, 1, 2, 3 (the last one is the end point itself).
        Assert.Equal(new[] { Vector3.Zero, new(1f, 0f, 0f), new(1.5f, 0.5f, 0f), new(1.5f, 1.5f, 0f) }, result);
    }

    /// <summary>
    /// A spacing that is not positive could not advance along the line; the result is an empty
    /// list, without even the end points.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Resample_WithNoSpacing_AddsNothing(float distance) =>
        Assert.Empty(LineUtil.Resample(new List<Vector3> { Vector3.Zero, Vector3.One }, distance));

    [Fact]
    public void OpenBSpline_HasDivTimesNPlusOneSamples_FromFirstToLastPoint()
    {
        var points = new List<Vector3> { new(0f, 0f, 0f), new(4f, 2f, 0f) };
        var samples = LineUtil.BSpline(points, 20, 2, false);
        // 20 samples for each of 2 points plus the closing one make 41.
        Assert.Equal(41, samples.Count);
        Assert.Equal(points[0], samples[0]);
        Assert.Equal(points[1], samples[^1]);
    }

    [Fact]
    public void CyclicBSpline_ClosesOnItself()
    {
        var points = new List<Vector3> { new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f) };
        var samples = LineUtil.BSpline(points, 5, 2, true);
        // 5 × 4 + 1 = 21, where the last sample repeats the first to close the loop.
        Assert.Equal(21, samples.Count);
        Assert.True(Vector3.Distance(samples[0], samples[^1]) < 1e-5f);
    }

    /// <summary>
    /// Weights at offsets -1, 0 and 1 add up to 0.125 + 0.75 + 0.125 = 1, and the influence of a
    /// point ends at a distance of 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(1f, 0.125f)]
    [InlineData(-1f, 0.125f)]
    [InlineData(1.5f, 0f)]
    public void QuadraticWeights_AreTheUniformBasis(float offset, float expected) =>
        Assert.Equal(expected, LineUtil.BSplineBasisWeight2(0f, offset), 5);

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Floats within the tolerance count as equal, so they need equal hash codes; a constant is
        /// the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
