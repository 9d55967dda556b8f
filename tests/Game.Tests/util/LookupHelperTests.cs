/*
 * Checks the extension methods that search, change and empty a tree of game objects, and the
 * callback helpers for arrays. Most hierarchy tests build the same small tree, in which a numbered
 * marker identifies each node, so results can be compared as numbers. One branch is inactive,
 * which separates lookups that skip inactive objects from operations that reach them. Failed path
 * lookups are checked through the host's error log.
 */
using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.Util;

/// <summary>
/// Carries a number that identifies its object in an assertion; the component type is public and is
/// also named by the JSON template in the resource tests.
/// </summary>
public sealed class Marker : Behaviour
{
    public int number;
}

public class LookupHelperTests
{
    /// <summary>root (Marker 0) → a (Marker 1) → a/b (Marker 2); root → hidden (inactive, Marker 3) → hidden/deep (Marker 4).</summary>
    sealed class Tree : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameObject Root, A, B, Hidden, Deep;

        public Tree()
        {
            // Parents are created before their children because Node attaches each object at once.
            Root = Node("root", null, 0);
            A = Node("a", Root, 1);
            B = Node("b", A, 2);
            Hidden = Node("hidden", Root, 3);
            Deep = Node("deep", Hidden, 4);
            // Only hidden is switched off itself; deep is inactive through its parent, so a walk
            // that skips inactive objects misses both 3 and 4.
            Hidden.SetActive(false);
        }

        static GameObject Node(string name, GameObject? parent, int id)
        {
            var go = new GameObject(name);
            if (parent != null) go.Transform.SetParent(parent.Transform, false);
            go.AddComponent<Marker>().number = id;
            return go;
        }

        public string[] Errors => Host.Log.Recent.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();
        public void Dispose() => Host.Dispose();
    }

    static int[] Ids(IEnumerable<Marker> markers) => markers.Select(m => m.number).ToArray();

    [Fact]
    public void Gets_WalksActiveObjectsOfTheSubtree_SelfFirst_ForEachInTheSameOrder()
    {
        using var tree = new Tree();
        var self = tree.Root.Transform;

        Assert.Equal([0, 1, 2], Ids(self.Gets<Marker>()));
        var visited = new List<int>();
        self.ForEach<Marker>(m => visited.Add(m.number));
        Assert.Equal([0, 1, 2], visited);
        tree.Root.ForEach<Marker>(m => visited.Add(m.number));
        // The list is not cleared, so the second half shows that the GameObject overload visits in
        // the same order as the component one.
        Assert.Equal([0, 1, 2, 0, 1, 2], visited);
        Assert.Empty(self.Gets<Rotator>());
    }

    [Fact]
    public void Get_SkipsInactiveObjects_UnlessAskedToIncludeThem()
    {
        using var tree = new Tree();
        var hidden = tree.Hidden.GetComponent<Marker>()!;

        // The search starts at the object itself, yet its own marker is passed over because the
        // object is inactive.
        Assert.Null(hidden.Get<Marker>());
        Assert.Equal(3, hidden.Get<Marker>(includeInactive: true)!.number);
        // A holds marker 1 and its child B marker 2, so getting 1 shows that the object itself
        // comes first.
        Assert.Equal(1, tree.A.Transform.Get<Marker>()!.number);
        Assert.Null(tree.Root.Transform.Get<Rotator>());
    }

    [Fact]
    public void Has_AndTryAdd_LookAtTheObjectAlone()
    {
        using var tree = new Tree();
        var root = tree.Root.Transform;
        // The rotator sits on a descendant of root, so a check that searched the subtree would
        // wrongly answer true below.
        tree.B.AddComponent<Rotator>();

        Assert.False(root.Has<Rotator>());
        Assert.False(tree.Root.Has<Rotator>());
        var added = root.TryAdd<Rotator>();
        // The first TryAdd creates the component and later ones return that same instance, through
        // either overload.
        Assert.Same(added, root.TryAdd<Rotator>());
        Assert.Same(added, tree.Root.TryAdd<Rotator>());
        Assert.True(root.Has<Rotator>());
        // Add does not look for an existing component, so root now holds a second rotator.
        Assert.NotSame(added, root.Add<Rotator>());
    }

    [Fact]
    public void Find_MatchesDirectChildrenByName_AndPaths_LoggingEachMiss()
    {
        using var tree = new Tree();
        var root = tree.Root.Transform;

        Assert.Equal(1, root.Find<Marker>("a")!.number);
        Assert.Equal(2, root.Find<Marker>("a/b")!.number);
        // A path reaches into the inactive branch, unlike Get without includeInactive.
        Assert.Equal(4, tree.Root.Find<Marker>("hidden/deep")!.number);
        Assert.Empty(tree.Errors);

        Assert.Null(root.Find<Marker>("b"));             // a grandchild is not a direct child
        Assert.Null(root.Find<Rotator>("a"));            // the child has no such component
        Assert.Null(tree.Root.Find<Marker>("missing"));
        // The component overload logs the same form for a missing child and a missing component,
        // while the GameObject overload has its own wording. Order matters here: one entry per
        // miss.
        Assert.Equal([
            "[component.Find<Game.Tests.Util.Marker>(b)]",
            "[component.Find<Game.Tests.Util.Rotator>(a)]",
            "[Transform.FindComponent] Game.Tests.Util.Marker missing",
        ], tree.Errors);
    }

    [Fact]
    public void SetTagAndLayerRecursive_ReachEveryDescendant_InactiveOnesToo()
    {
        using var tree = new Tree();
        tree.Root.Transform.SetTagRecursive("Ragdoll");
        tree.Root.Transform.SetLayerRecursive(9);

        foreach (var go in new[] { tree.Root, tree.A, tree.B, tree.Hidden, tree.Deep })
            Assert.Equal(("Ragdoll", 9), (go.Tag, go.Layer));
    }

    [Fact]
    public void DestroyAllChildren_ReachesEveryChild_AndSparesOnesAddedLaterInTheFrame()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("parent");
        var children = Enumerable.Range(0, 5).Select(i => new GameObject($"child{i}")).ToArray();
        foreach (var child in children) child.Transform.SetParent(parent.Transform, false);

        parent.Transform.DestroyAllChildren();
        // Added after the destroy call but before the frame ends, so the count is five doomed
        // children plus this one.
        var late = new GameObject("late");
        late.Transform.SetParent(parent.Transform, false);
        Assert.Equal(6, parent.Transform.ChildCount); // destroying waits for the end of the frame
        host.Step();

        // The array still holds references, so this comparison is true only because the engine
        // treats a destroyed object as equal to null. Assert.Null would test the bare reference
        // and fail.
        Assert.All(children, c => Assert.True(c == null));
        Assert.Same(late.Transform, Assert.Single(parent.Transform.Children));
        parent.DestroyChildren();
        host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void SetActive_SwitchesTheComponentsObject()
    {
        using var tree = new Tree();
        tree.B.GetComponent<Marker>()!.SetActive(false);
        Assert.False(tree.B.ActiveSelf);
    }

    [Fact]
    public void ArrayHelpers_VisitInIndexOrder_AndTreatANullCallbackAsNoMatch()
    {
        string[] words = ["zero", "one", "two", "one"];
        var seen = new List<string>();
        words.ForEach(w => seen.Add(w));
        words.ForEach((w, i) => seen.Add($"{i}:{w}"));
        Assert.Equal(["zero", "one", "two", "one", "0:zero", "1:one", "2:two", "3:one"], seen);

        Assert.Equal(1, words.IndexOf(w => w == "one"));
        Assert.Equal("two", words.Find(w => w.StartsWith('t')));
        Assert.Equal(-1, words.IndexOf(w => w == "three"));
        Assert.Null(words.Find(w => w == "three"));

        // Typed variables pick the overload; a bare null would fit both the one-argument and the
        // indexed ForEach.
        Func<string, bool>? none = null;
        Action<string>? nothing = null;
        Assert.Equal(-1, words.IndexOf(none));
        Assert.Null(words.Find(none));
        words.ForEach(nothing);
        // Four plain visits and four indexed ones make eight, so the null callback added nothing.
        Assert.Equal(8, seen.Count);
    }
}

public sealed class Rotator : Behaviour;
