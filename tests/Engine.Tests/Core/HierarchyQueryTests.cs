/*
 * Checks how active state spreads through the object tree and which objects the component and
 * scene queries return. Tree builds the same small hierarchy for the tests, with a Marker on every
 * object and two branches switched off. Each test creates its host first, then changes parents,
 * flags or lifetimes and compares what the queries see; destruction takes effect only when a frame
 * is stepped.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class HierarchyQueryTests
{
    sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// The flag covers only the object itself: a2x and b1 are created active beneath inactive
    /// parents, and the tests depend on that difference.
    /// </summary>
    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.AddComponent<Marker>();
        go.SetActive(active);
        return go;
    }

    /// <summary>root → (a → a1, a2(inactive) → a2x), b(inactive) → b1</summary>
    static (GameObject Root, GameObject A2, GameObject B) Tree()
    {
        var root = new GameObject("root");
        root.AddComponent<Marker>();
        var a = Child(root, "a");
        Child(a, "a1");
        var a2 = Child(a, "a2", active: false);
        Child(a2, "a2x");
        var b = Child(root, "b", active: false);
        Child(b, "b1");
        return (root, a2, b);
    }

    static string[] Names(IEnumerable<Component> cs) => cs.Select(c => c.GameObject.Name).ToArray();

    [Fact]
    public void ComponentsInChildren_AreDepthFirstSelfFirst_AndSkipInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        var (root, _, _) = Tree();

        // Inactive a2 and b are left out together with everything below them, although a2x and b1
        // have their own flag set.
        Assert.Equal(["root", "a", "a1"], Names(root.GetComponentsInChildren<Marker>()));
        Assert.Equal(["root", "a", "a1", "a2", "a2x", "b", "b1"], Names(root.GetComponentsInChildren<Marker>(includeInactive: true)));
    }

    [Fact]
    public void Deactivation_PropagatesToTheSubtree_WithoutChangingActiveSelf()
    {
        using var host = new HeadlessHost();
        var (root, _, b) = Tree();
        var b1 = b.Transform.Find("b1")!.GameObject;

        Assert.True(b1.ActiveSelf);
        Assert.False(b1.ActiveInHierarchy);
        Assert.False(b1.GetComponent<Marker>()!.IsActiveAndEnabled);
        // The search starts at b1 itself, which counts as inactive because of b, so even its own
        // Marker is left out.
        Assert.Null(b1.GetComponentInChildren<Marker>());
        Assert.NotNull(b1.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Same(root.GetComponent<Marker>(), b1.GetComponentInParent<Marker>()); // inactive ancestors are skipped
        Assert.Same(b1.GetComponent<Marker>(), b1.GetComponentInParent<Marker>(includeInactive: true));

        // Only b's flag changes, yet b1 becomes active, since its own flag was set all along.
        b.SetActive(true);
        Assert.True(b1.ActiveInHierarchy);
        Assert.True(b1.GetComponent<Marker>()!.IsActiveAndEnabled);
        root.SetActive(false);
        Assert.False(b1.ActiveInHierarchy);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void CachedActivity_FollowsEveryChangeOfTheHierarchy()
    {
        using var host = new HeadlessHost();
        var (root, a2, b) = Tree();
        var a1 = root.Transform.Find("a/a1")!.GameObject;
        var a2x = a2.Transform.Find("a2x")!.GameObject;
        // Reading the flags before the changes gives a cached value the chance to go stale, which
        // the later checks would reveal.
        Assert.True(a1.ActiveInHierarchy);
        Assert.False(a2x.ActiveInHierarchy);

        a1.Transform.SetParent(b.Transform); // under an inactive parent
        Assert.False(a1.ActiveInHierarchy);
        // Leaving the inactive parent is enough to make a1 active again; its own flag never
        // changed.
        a1.Transform.SetParent(null); // a root of its own
        Assert.True(a1.ActiveInHierarchy);

        a2.SetActive(true);
        Assert.True(a2x.ActiveInHierarchy);
        root.Transform.Find("a")!.GameObject.SetActive(false); // a grandparent
        Assert.False(a2x.ActiveInHierarchy);

        // The source a2 has its own flag set by now and is inactive only through a, so the clone
        // depends on b alone and becomes active when b does.
        var copy = Object.Instantiate(a2, b.Transform); // a clone placed under an inactive object
        Assert.False(copy.Transform.Find("a2x")!.GameObject.ActiveInHierarchy);
        b.SetActive(true);
        Assert.True(copy.Transform.Find("a2x")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void SceneWideFinds_SeeActiveObjectsOnly()
    {
        using var host = new HeadlessHost();
        var (_, _, b) = Tree();
        b.Tag = "Finish";

        Assert.NotNull(GameObject.Find("a1"));
        Assert.Null(GameObject.Find("a2x"));
        Assert.Null(GameObject.Find("b1"));
        Assert.Null(GameObject.FindWithTag("Finish"));
        // The three are root, a and a1.
        Assert.Equal(3, host.Runtime.FindObjectsOfType<Marker>().Length);
        b.SetActive(true);
        Assert.Same(b, GameObject.FindWithTag("Finish"));
    }

    [Fact]
    public void DestroyedComponent_StaysFoundUntilTheEndOfTheFrame_ThenEqualsNull()
    {
        using var host = new HeadlessHost();
        var (root, _, _) = Tree();
        var marker = root.GetComponent<Marker>()!;
        var a = root.Transform.Find("a")!.GameObject;
        var a1 = a.Transform.Find("a1")!.GameObject;

        Object.Destroy(marker);
        Object.Destroy(a);
        // Destroy only marks its target; until the frame ends, queries and child counts still
        // include it.
        Assert.Same(marker, root.GetComponent<Marker>());
        Assert.NotNull(root.Transform.Find("a/a1"));
        Assert.Equal(2, root.Transform.ChildCount);

        host.Step();

        // The variable still holds a reference, so this passes through the engine's own ==
        // operator; Assert.Null would look at the reference itself.
        Assert.True(marker == null);
        Assert.Null(root.GetComponent<Marker>());
        Assert.True(a1 == null); // children go with their parent
        // Of root's two children only b is left.
        Assert.Equal(1, root.Transform.ChildCount);
        // A destroyed object also converts to false when used as a condition.
        Assert.False(marker);
    }
}
