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
        Assert.True(expected.SetEquals(corners.ToArray()));
    }

    [Fact]
    public void GetCorners_RefusesASpanTooShort()
    {
        var box = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Throws<ArgumentException>(() => box.GetCorners(new Vector3[7]));
    }
}
