/*
 * Checks the shortcut methods that read or write single components of a transform's position,
 * rotation and scale. Position and scale shortcuts run from a table: each case acts on a freshly
 * placed child, reads back one value and compares it with the expected vector. Rotation shortcuts
 * have their own tests, because angles are read back from a quaternion and depend on the parent.
 * Most comparisons go through a distance check that absorbs rounding.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.Util;

public class TransformShortcutTests
{
    /// <summary>
    /// Act applies one shortcut, and Read picks the value to compare: world position, local
    /// position or local scale. Expected holds the whole vector, so a shortcut that disturbs
    /// another component of that value fails too.
    /// </summary>
    public sealed record Case(string Name, Action<Transform> Act, Func<Transform, Vector3> Read, Vector3 Expected)
    {
        /// <summary>
        /// Gives each case a readable name in the test results instead of the record's full
        /// contents.
        /// </summary>
        public override string ToString() => Name;
    }

    static Vector3 World(Transform t) => t.Position;
    static Vector3 Local(Transform t) => t.LocalPosition;
    static Vector3 Scale(Transform t) => t.LocalScale;

    // The child sits at local (7, 8, 9) under a parent at (100, 0, 0), so world and local members differ.
    public static TheoryData<Case> Moves => new()
    {
        new("SetPosXZ vector", t => t.SetPosXZ(new Vector3(1, 2, 3)), World, new(1, 8, 3)),
        new("SetPosX float", t => t.SetPosX(5), World, new(5, 8, 9)),
        new("SetPosY vector", t => t.SetPosY(new Vector3(1, 2, 3)), World, new(107, 2, 9)),
        new("SetPosYZ floats", t => t.SetPosYZ(1, 2), World, new(107, 1, 2)),
        new("SetPos floats", t => t.SetPos(1, 2, 3), World, new(1, 2, 3)),
        new("AddPos floats", t => t.AddPos(1, 1, 1), World, new(108, 9, 10)),
        new("AddPosZ vector", t => t.AddPosZ(new Vector3(5, 5, 5)), World, new(107, 8, 14)),
        new("AddPosXY", t => t.AddPosXY(1, -1), World, new(108, 7, 9)),
        new("ResetPos", t => t.ResetPos(), World, Vector3.Zero),
        new("SetLPosX", t => t.SetLPosX(1), Local, new(1, 8, 9)),
        new("SetLPosYZ vector", t => t.SetLPosYZ(new Vector3(0, 1, 2)), Local, new(7, 1, 2)),
        new("SetLPosXY floats", t => t.SetLPosXY(0, 0), Local, new(0, 0, 9)),
        new("AddLPosXY", t => t.AddLPosXY(1, -1), Local, new(8, 7, 9)),
        new("AddLPos vector", t => t.AddLPos(new Vector3(1, 2, 3)), Local, new(8, 10, 12)),
        new("AddLPosY", t => t.AddLPosY(-8), Local, new(7, 0, 9)),
        new("ResetLPos", t => t.ResetLPos(), Local, Vector3.Zero),
        new("SetLScale one float", t => t.SetLScale(0.5f), Scale, new(0.5f, 0.5f, 0.5f)),
        new("SetLScaleXY one float keeps z", t => t.SetLScaleXY(2), Scale, new(2, 2, 3)),
        new("SetLScaleZ", t => t.SetLScaleZ(4), Scale, new(1, 2, 4)),
        new("ResetLScale", t => t.ResetLScale(), Scale, Vector3.One),
        new("GameObject SetPos vector", t => t.GameObject.SetPos(new Vector3(1, 2, 3)), World, new(1, 2, 3)),
        new("GameObject SetPositionXZ", t => t.GameObject.SetPositionXZ(1, 3), World, new(1, 8, 3)),
        new("GameObject AddPositionZ", t => t.GameObject.AddPositionZ(1), World, new(107, 8, 10)),
        new("GameObject ResetPosition", t => t.GameObject.ResetPosition(), World, Vector3.Zero),
        new("GameObject SetLocalPositionY", t => t.GameObject.SetLocalPositionY(0), Local, new(7, 0, 9)),
        new("GameObject AddLocalPositionXY", t => t.GameObject.AddLocalPositionXY(1, -1), Local, new(8, 7, 9)),
        new("GameObject SetLocalPosition floats", t => t.GameObject.SetLocalPosition(1, 2, 3), Local, new(1, 2, 3)),
        new("GameObject SetLocalScaleXY floats", t => t.GameObject.SetLocalScaleXY(5, 6), Scale, new(5, 6, 3)),
        new("GameObject SetLocalScale float", t => t.GameObject.SetLocalScale(2f), Scale, new(2, 2, 2)),
    };

    /// <summary>
    /// Each case gets its own host and objects, so changes do not build up from one to the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void Shortcut_ChangesOnlyTheNamedComponentsOfItsValue(Case c)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var child = new GameObject("child").Transform;
        child.SetParent(parent.Transform, false);
        // The child starts at world (107, 8, 9). AddPosZ with (5, 5, 5) must use only z and give
        // (107, 8, 14), while SetLPosX(1) gives local (1, 8, 9).
        child.LocalPosition = new Vector3(7, 8, 9);
        // Three different scale values reveal a shortcut that writes the wrong axis.
        child.LocalScale = new Vector3(1, 2, 3);

        c.Act(child);

        AssertNear(c.Expected, c.Read(child));
    }

    [Fact]
    public void Getters_ReadTheirValue()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(4, 5, 6);
        go.Transform.Rotation = Rotation.Euler(0, 90, 0);

        // The object has no parent, so its world and local positions are equal.
        Assert.Equal((new Vector3(1, 2, 3), new Vector3(1, 2, 3), new Vector3(4, 5, 6)), (go.GetPosition(), go.GetLocalPosition(), go.GetLocalScale()));
        Assert.Equal(go.Transform.Rotation, go.GetRotation());
        Assert.Equal(go.Transform.LocalRotation, go.GetLocalRotation());
    }

    [Fact]
    public void SingleAngleSetters_ReplaceOneEulerAngle_AndKeepTheOthers()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.Transform.Rotation = Rotation.Euler(10, 20, 30);

        // The setter must read all three angles, replace one and write them back: (10, 20, 30)
        // becomes (10, 90, 30).
        go.Transform.SetRotY(90);
        AssertNear(new Vector3(10, 90, 30), go.Transform.EulerAngles);

        go.SetRotationEulerX(-20); // read back in [0, 360)
        AssertNear(new Vector3(340, 90, 30), go.Transform.EulerAngles);

        // Without a parent, local and world angles agree, so the values set through the world
        // setters carry over here.
        go.Transform.SetLRotZ(45);
        AssertNear(new Vector3(340, 90, 45), go.Transform.LocalEulerAngles);
    }

    [Fact]
    public void RotationSetters_WriteWorldOrLocalRotation()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        // Turning the parent by 90 degrees about y makes world and local rotation differ, so a
        // setter that writes the wrong one is caught.
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        var child = new GameObject("child").Transform;
        child.SetParent(parent.Transform, false);

        child.SetRot(0, 0, 30);
        AssertNear(new Vector3(0, 0, 30), child.EulerAngles);
        // This quaternion is the identity, so the child takes on its parent's world rotation of 90
        // degrees about y.
        child.SetLRot(new Quaternion(0, 0, 0, 1));
        AssertNear(new Vector3(0, 90, 0), child.EulerAngles);
        child.GameObject.SetRotationEuler(new Vector3(10, 0, 0));
        AssertNear(new Vector3(10, 0, 0), child.EulerAngles);
        // Read back through the local angles, since the world angles would also include the
        // parent's turn.
        child.GameObject.SetLocalRotationEuler(0, 0, 90);
        AssertNear(new Vector3(0, 0, 90), child.LocalEulerAngles);
        // Resetting the world rotation leaves the child with a local turn that cancels its
        // parent's; resetting the local one below brings the 90 degrees back.
        child.ResetRot();
        AssertNear(Vector3.Zero, child.EulerAngles);
        child.GameObject.ResetLocalRotation();
        AssertNear(new Vector3(0, 90, 0), child.EulerAngles);
    }

    [Fact]
    public void SetLookRotation_PointsForward_WithUpTowardWorldUp()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("g");
        go.SetLookRotation(new Vector3(1, 1, 0));

        AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), go.Transform.Forward);
        // Up is world up without its part along forward: (0, 1, 0) minus 0.5 × (1, 1, 0) is (-0.5,
        // 0.5, 0), which normalises to the expected direction.
        AssertNear(Vector3.Normalize(new Vector3(-1, 1, 0)), go.Transform.Up);
    }

    /// <summary>
    /// Compares by straight-line distance, which must stay below the tolerance. Angles are not
    /// wrapped, so 0 and 360 count as far apart, and expected angles must be written as they are
    /// read back.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }
}
