/*
 * Checks the corner listing of Bounds, both for a box and for two given corners: that all eight
 * corners appear, that a short span is refused, and that the two-corner form returns its inputs
 * unrounded.
 */
using System.Numerics;
using Engine.Core;
using Xunit;

namespace Engine.Tests.Core;

public class BoundsTests
{
    [Fact]
    public void GetCorners_WritesEveryCornerOnce()
    {
        var box = Bounds.FromMinMax(new Vector3(-1f, 2f, 3f), new Vector3(4f, 5f, 6f));
        Span<Vector3> corners = stackalloc Vector3[8];
        box.GetCorners(corners);

        var expected = new HashSet<Vector3>();
        foreach (float x in new[] { -1f, 4f })
            foreach (float y in new[] { 2f, 5f })
                foreach (float z in new[] { 3f, 6f })
                    expected.Add(new Vector3(x, y, z));
        // Eight distinct corners are expected in eight slots, so equal sets also rule out
        // duplicates, whatever the order.
        Assert.True(expected.SetEquals(corners.ToArray()));
    }

    [Fact]
    public void GetCorners_RefusesASpanTooShort()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Throws<ArgumentException>(() => box.GetCorners(new Vector3[7]));
    }

    [Fact]
    public void GetCornersOfTwoCorners_KeepsThemExactly_InTheBoxsOrder()
    {
        // Through a centre and a size these would come back rounded; the renderer's boxes are kept as two corners.
        var min = new Vector3(0.1f, -3.7f, 1e-3f);
        // The large y makes rounding visible: floats near 1e4 are about 0.001 apart, so -3.7
        // worked out from centre and size can shift. Hence exact checks for the given corners and
        // a tolerance for the box.
        var max = new Vector3(0.7f, 1e4f, 0.3f);
        Span<Vector3> corners = stackalloc Vector3[8];
        Bounds.GetCorners(min, max, corners);
        Assert.Equal(min, corners[0]);
        Assert.Equal(max, corners[7]);
        Span<Vector3> ofBox = stackalloc Vector3[8];
        Bounds.FromMinMax(min, max).GetCorners(ofBox);
        for (int i = 0; i < 8; i++) Assert.Equal(corners[i], ofBox[i], new ToleranceComparer(1e-3f));
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within tolerance must share a hash code, and a constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
