/*
 * Checks transforms: how placement combines along the parent chain, how children are attached,
 * found and ordered, and how rotations convert to and from Euler angles. Most tests build a small
 * hierarchy on a headless host, change it through one property or method and read the result
 * through another, so cached values that were not refreshed would show. The pure rotation tests
 * need no host. Near compares vectors within a tolerance, and Child builds the hierarchies.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The comparison is strict, and a NaN in either vector makes it false, so NaN results fail
    /// too.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // Keeping the local placement puts the new object at its parent's origin; keeping the
        // world placement would give it local values that undo the parent's transform.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    [Fact]
    public void WorldPlacement_ComposesScaleRotationAndPosition_OfEveryAncestor()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Child(parent, "c");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale comes first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), a 90
        // degree turn about y makes it (0, 0, -2), and the parent's position lifts it to (0, 10,
        // -2).
        Near(new Vector3(0, 10, -2), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(0, 12, 0);
        // The world offset from the parent is (0, 2, 0). The turn about y leaves it alone and the
        // scale of 2 halves it.
        Near(new Vector3(0, 1, 0), child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(5, 0, 0); // children follow a moved parent
        Near(new Vector3(5, 2, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.InverseTransformPoint(new Vector3(5, 2, -2))); // the cached inverse follows too
        Assert.True(Matrix4x4.Invert(child.Transform.LocalToWorldMatrix, out var inverse));
        Assert.Equal(inverse, child.Transform.WorldToLocalMatrix);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsWorldOrLocalPlacementAsAsked(bool worldPositionStays)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(3, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var go = new GameObject("c");
        go.Transform.Position = new Vector3(1, 1, 1);

        go.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 1, 1), go.Transform.Position);
            Near(Vector3.One, go.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 1, 1), go.Transform.LocalPosition);
            // The kept local (1, 1, 1) is doubled by the parent's scale and moved by 3 along x,
            // giving (5, 2, 2).
            Near(new Vector3(5, 2, 2), go.Transform.Position);
        }
        Assert.DoesNotContain(go, host.Runtime.Roots);
    }

    [Fact]
    public void Find_FollowsAPathOfNames_AndASingleNameSeesDirectChildrenOnly()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = Child(root, "a");
        var b = Child(a, "b");
        var secondA = Child(root, "a");
        Child(secondA, "only-in-second");

        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.Transform.Find("b"));
        Assert.Null(root.Transform.Find("a/only-in-second")); // the first "a" wins; no backtracking
        Assert.Null(root.Transform.Find("a/b/c"));
    }

    [Fact]
    public void SetSiblingIndex_ReordersChildren_AndClampsOutOfRangeIndices()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root");
        var a = Child(root, "a");
        var b = Child(root, "b");
        var c = Child(root, "c");

        c.Transform.SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.GameObject.Name));
        // An index past the end means the last place and a negative one means the first, so
        // neither throws.
        a.Transform.SetSiblingIndex(99);
        Assert.Equal(["c", "b", "a"], root.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal(2, a.Transform.GetSiblingIndex());
        b.Transform.SetSiblingIndex(-5);
        Assert.Equal(0, b.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// In the first case z turns the x axis onto y, then x turns y onto z, giving (0, 0, 1).
    /// Another order would give a different axis.
    /// </summary>
    [Theory]
    // z is applied first, then x, then y, about fixed axes.
    [InlineData(90, 0, 90, 0, 0, 1)]
    [InlineData(0, 90, 90, 0, 1, 0)]
    [InlineData(90, 90, 0, 0, 0, -1)]
    public void Euler_TurnsAboutZThenXThenY(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(Vector3.UnitX, Rotation.Euler(x, y, z)));

    /// <summary>
    /// Different angles can describe one rotation, so the values read back may differ from those
    /// set: (180, 0, 0) returns as (0, 180, 180). Negative angles and those past 360 are wrapped,
    /// as -10 becomes 350 and 370 becomes 10.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 370, -90, 350, 10, 270)]
    [InlineData(0, -0.001f, 0, 0, 359.999f, 0)]
    [InlineData(180, 0, 0, 0, 180, 180)]
    [InlineData(90, 30, 0, 90, 30, 0)] // gimbal lock: still some angles that give the same rotation
    public void EulerAngles_ReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);

        var read = t.EulerAngles;

        Assert.All([read.X, read.Y, read.Z], a => Assert.InRange(a, 0f, 359.9999f));
        Near(new Vector3(ex, ey, ez), read, 2e-3f);
        var again = Rotation.Euler(read);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product near 1 means the angles read back rebuild the rotation that was set.
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.Rotation)) > 0.99999f);
    }

    [Fact]
    public void ReplacingOneEulerAngle_KeepsTheOtherTwo()
    {
        var e = Rotation.ToEuler(Rotation.Euler(10, 20, 30));
        Near(new Vector3(10, 90, 30), Rotation.ToEuler(Rotation.Euler(e with { Y = 90 })), 1e-3f);
    }

    [Fact]
    public void LookRotation_PointsForwardAlongTheDirection_WithUpNearestWorldUp()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);

        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);

        // The direction has length √2, so this also shows that callers need not normalise it.
        t.Rotation = Rotation.LookRotation(new Vector3(1, 1, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), t.Forward);
        Near(Vector3.Normalize(new Vector3(-1, 1, 0)), t.Up);
        Near(new Vector3(0, 0, -1), t.Right); // left-handed: right = up × forward
    }
}
