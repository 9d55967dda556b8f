/*
 * Checks what Object.Instantiate gives back: which references are rewritten into the copy, where
 * the copy lands, when its behaviours awake and which component values it carries. Each test opens
 * a HeadlessHost before it makes any object and holds it until the test ends. Originals built with
 * CreateDetached do not awake, so a Recorder on one stays silent and its callbacks are seen only
 * on the copy. Originals built with the GameObject constructor cover copying from a tree that is
 * already placed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class InstantiateTests
{
    sealed class Recorder : Behaviour
    {
        public List<string> Log = new();
        public Vector3 PositionAtAwake;
        /// <summary>
        /// The position is taken inside Awake because a read after Instantiate returns could not
        /// tell a copy placed before Awake from one moved afterwards.
        /// </summary>
        protected override void Awake() { Log.Add("Awake"); PositionAtAwake = Transform.Position; }
        protected override void OnEnable() => Log.Add("OnEnable");
    }

    [Fact]
    public void ReferencesIntoTheCopiedTreeAreRewritten_OthersAndAssetsStayShared()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var asset = new TextAsset("shared");
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var p = root.AddComponent<SampleProbe>();
        var c = child.AddComponent<SampleProbe>();
        // Root and child point at each other, so whichever is copied first holds a reference to
        // something not yet copied. A copier that rewrites references while it walks the tree
        // would miss one direction.
        p.target = child; p.other = c; p.anchor = root.Transform; p.text = asset; p.friends = [c, p];
        p.stats = new SampleStats { hp = 3, owner = c, tags = ["t"] };
        p.numbers = [1, 2];
        // This is the one object reference that leaves the copied tree, so it has to stay shared.
        c.target = outside; c.other = p;

        var copy = Object.Instantiate(root);
        var cp = copy.GetComponent<SampleProbe>()!;
        var cc = copy.Transform.Find("Child")!.GetComponent<SampleProbe>()!;

        Assert.Same(cc.GameObject, cp.target);
        Assert.Same(cc, cp.other);
        Assert.Same(copy.Transform, cp.anchor);
        // The list keeps its order as well as being rewritten: [c, p] becomes [cc, cp].
        Assert.Equal([cc, cp], cp.friends);
        Assert.NotSame(p.friends, cp.friends);
        Assert.NotSame(p.stats, cp.stats);
        // Rewriting also reaches into a plain data object held by a field, not just the
        // component's own fields.
        Assert.Same(cc, cp.stats.owner);
        Assert.NotSame(p.stats.tags, cp.stats.tags);
        Assert.NotSame(p.numbers, cp.numbers);
        Assert.Equal([1, 2], cp.numbers);
        Assert.Same(asset, cp.text);
        Assert.Same(outside, cc.target);
        Assert.Same(cp, cc.other);
        // the original is untouched
        Assert.Same(c, p.other);
        Assert.Same(p, c.other);
    }

    [Fact]
    public void Copy_IsNamedClone_AndKeepsItsLocalPlacementUnderTheNewParent()
    {
        using var host = new HeadlessHost();
        var original = GameObject.CreateDetached("Thing");
        original.Transform.LocalPosition = new Vector3(1, 0, 0);
        original.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        var inner = GameObject.CreateDetached("Inner");
        original.Transform.AddChildDetached(inner.Transform);
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var copy = Object.Instantiate(original, parent.Transform);

        Assert.Equal("Thing(Clone)", copy.Name);
        // Only the root of the copy gets the "(Clone)" suffix; objects below it keep their names.
        Assert.Equal("Inner", copy.Transform.GetChild(0).GameObject.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        // The parent's scale and position apply to the kept local position: 2 * (1, 0, 0) + (0,
        // 10, 0) = (2, 10, 0). The tolerance allows for float rounding.
        Assert.True(Vector3.Distance(new Vector3(2, 10, 0), copy.Transform.Position) < 1e-5f);
        // Parent and Children are two sides of one link, so the copy must also be listed by its
        // parent, here as the first child.
        Assert.Equal(0, Array.IndexOf(parent.Transform.Children.ToArray(), copy.Transform));
    }

    [Fact]
    public void InstantiateAtAPose_PlacesTheCopyBeforeItsAwake()
    {
        using var host = new HeadlessHost();
        var original = GameObject.CreateDetached("Thing");
        original.AddComponent(new Recorder());

        var copy = Object.Instantiate(original, new Vector3(4, 5, 6), Rotation.Euler(0, 0, 90));

        var r = copy.GetComponent<Recorder>()!;
        Assert.Equal(new Vector3(4, 5, 6), r.PositionAtAwake);
        Assert.Equal(["Awake", "OnEnable"], r.Log);
        // An empty log on the original shows that the two entries above came from the copy's own
        // awakening.
        Assert.Empty(original.GetComponent<Recorder>()!.Log);
    }

    [Fact]
    public void InactiveCopy_AwakesWhenActivated_AndAComponentOriginalGivesTheCopysComponent()
    {
        using var host = new HeadlessHost();
        var original = GameObject.CreateDetached("Thing");
        original.AddComponent(new SampleProbe());
        // The recorder is added second, behind a SampleProbe, so returning simply the first
        // component of the copy would be wrong.
        var recorder = (Recorder)original.AddComponent(new Recorder());
        // The inactive state carries over to the copy, which is what holds back its Awake below.
        original.SetActive(false);

        var copy = Object.Instantiate(recorder);

        Assert.NotSame(recorder, copy);
        Assert.Same(copy.GameObject.GetComponent<Recorder>(), copy);
        Assert.Empty(copy.Log);
        // Activation runs Awake and OnEnable within this call; the log is checked without stepping
        // the host.
        copy.GameObject.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], copy.Log);
    }

    [Fact]
    public void CopyOfAChild_KeepsItsWorldPoseAsANewRoot()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        // Set after SetParent, so the local position is (1, 0, 0) whatever parenting did to it.
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        var copy = Object.Instantiate(child);

        Assert.Null(copy.Transform.Parent);
        // With no parent passed, the world pose is kept: (0, 3, 0) + (1, 0, 0) = (1, 3, 0).
        // Keeping the local position, as the overload with a parent does, would give (1, 0, 0)
        // here.
        Assert.Equal(new Vector3(1, 3, 0), copy.Transform.Position);
    }

    [Fact]
    public void BodiesInACopy_KeepTheirLocalPlacement_AndStartAtRest()
    {
        using var host = new HeadlessHost();
        var holder = new GameObject("Levels");
        // The offset makes local and world positions differ. A body that took its world position
        // (10, 1, 0) as its local one would end up at (20, 1, 0) in the copy.
        holder.Transform.Position = new Vector3(10, 0, 0);
        var template = new GameObject("Level");
        template.Transform.SetParent(holder.Transform, worldPositionStays: false);
        var body = new GameObject("Body");
        body.Transform.SetParent(template.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        var rb = body.AddComponent<Engine.Physics.Rigidbody>();
        rb.Mass = 3;
        // Mass is a setting and is copied, while velocity is motion and is not; a non-zero value
        // here makes the difference visible.
        rb.Velocity = new Vector3(5, 0, 0);

        var copy = Object.Instantiate(template, holder.Transform);

        var copyBody = copy.Transform.Find("Body")!;
        Assert.Equal(new Vector3(0, 1, 0), copyBody.LocalPosition);
        Assert.Equal(new Vector3(10, 1, 0), copyBody.Position);
        var copyRb = copyBody.GetComponent<Engine.Physics.Rigidbody>()!;
        Assert.Equal(3f, copyRb.Mass);
        Assert.Equal(Vector3.Zero, copyRb.Velocity);
    }

    [Fact]
    public void EngineComponentProperties_AreCopied_ExceptRuntimeOnlyOnes()
    {
        using var host = new HeadlessHost();
        var original = GameObject.CreateDetached("Eye");
        var camera = (Camera)original.AddComponent(new Camera());
        camera.FieldOfView = 30;
        camera.Orthographic = true;
        camera.Aspect = 0.25f; // runtime-only: [NonSerializedField]

        var copy = Object.Instantiate(original).GetComponent<Camera>()!;

        Assert.Equal((30f, true), (copy.FieldOfView, copy.Orthographic));
        // Only the absence of 0.25 is checked, so the test does not depend on which aspect the new
        // camera has of its own.
        Assert.NotEqual(0.25f, copy.Aspect);
    }
}
