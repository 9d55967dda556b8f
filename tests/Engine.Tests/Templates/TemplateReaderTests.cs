/*
 * Checks what the template reader builds from JSON, both directly through TemplateReader.Read and
 * through Resources, which adds file lookup, caching and error logging. Most tests write files to
 * a TempResources folder, load them and compare values, or compare identity where a reference must
 * reach one particular object. Further tests cover the timing of asynchronous loads, nested
 * templates with overrides, and templates that include each other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class TemplateReaderTests
{
    /// <summary>
    /// Allows a small distance because angles pass through a quaternion and back, which rounds
    /// them.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Load_BuildsTheTreeWithEveryKindOfValue()
    {
        using var res = new TempResources().Write("Texts/Hello.txt", "hello").Write("Things/Sample.json", TemplateJson.Valid);

        var root = Resources.Load<GameObject>("Things/Sample");

        Assert.NotNull(root);
        // A loaded template is a tree outside any scene; Instantiate is what places a copy.
        Assert.False(root.IsInScene);
        Assert.Equal(("Root", 8, "Player"), (root.Name, root.Layer, root.Tag));
        AssertNear(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        AssertNear(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles);
        AssertNear(new Vector3(2, 2, 2), root.Transform.LocalScale);
        var child = root.Transform.Find("Child")!.GameObject;
        Assert.False(child.ActiveSelf);

        var p = root.GetComponent<SampleProbe>()!;
        var c = child.GetComponent<SampleProbe>()!;
        Assert.Equal((5, 1.5f, true, "hi", SampleMood.Angry), (p.count, p.speed, p.flag, p.label, p.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (p.v2, p.v3, p.v4));
        AssertNear(new Vector3(0, 0, 90), Rotation.ToEuler(p.q));
        // The text is #FF000080: red is FF, or 255, giving 1, and alpha is 80 in hexadecimal, or
        // 128, giving 128/255, about 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.color);
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal([Vector3.UnitZ], p.points);
        Assert.Equal(9, p.stats.hp);
        Assert.Equal(["a", "b"], p.stats.tags);
        Assert.Same(c, p.stats.owner);
        Assert.Equal((-1f, 1f), (p.range.min, p.range.max));
        Assert.Null(p.optional);
        Assert.Same(child, p.target);
        Assert.Same(c, p.other);
        Assert.Same(child.Transform, p.anchor);
        Assert.Equal("hello", p.text!.Text);
        // The first entry refers to component 10 and the second to object 2, where the list's
        // element type selects the SampleProbe.
        Assert.Equal([p, c], p.friends);
        Assert.Equal(4.5f, p.Secret);
        Assert.False(c.Enabled);
        Assert.Equal(new Color(0, 1, 0, 1), c.color);
    }

    [Fact]
    public void EngineComponentProperties_AreSetByName()
    {
        var json = """{ "objects": [ { "id": 1, "name": "Eye", "components": [ { "type": "Camera", "FieldOfView": 30, "ClearColor": "#000000", "Orthographic": true } ] } ] }""";

        // No store is passed, as this JSON names neither an asset nor a nested template.
        var camera = TemplateReader.Read(json, "Eye.json").Root.GetComponent<Engine.Rendering.Camera>()!;

        Assert.Equal((30f, true, Color.Black), (camera.FieldOfView, camera.Orthographic, camera.ClearColor));
    }

    [Fact]
    public void Load_ReadsEachFileOnce_AndInstantiateCopiesTheCachedTree()
    {
        using var res = new TempResources().Write("Texts/Hello.txt", "hello").Write("Things/Sample.json", TemplateJson.Valid);

        var first = Resources.Load<GameObject>("Things/Sample")!;
        // With the file gone, the next load can succeed only from the cache.
        File.Delete(Path.Combine(res.Root, "Things/Sample.json"));
        Assert.Same(first, Resources.Load<GameObject>("Things/Sample"));
        // Asking for a component type gives the component on the root of the same cached tree, not
        // a tree of its own.
        Assert.Same(first.GetComponent<SampleProbe>(), Resources.Load<SampleProbe>("Things/Sample"));
        Assert.Same(Resources.Load<TextAsset>("Texts/Hello"), first.GetComponent<SampleProbe>()!.text);

        var copy = Object.Instantiate(first);
        Assert.True(copy.IsInScene);
        Assert.Equal("Root(Clone)", copy.Name);
        Assert.False(first.IsInScene);
    }

    [Fact]
    public void LoadAsync_CompletesAtTheEndOfTheFrame_AndARoutineCanWaitForIt()
    {
        using var res = new TempResources().Write("Texts/Hello.txt", "hello");
        // AddComponent runs Awake at once, so the request exists before the first Step; Start
        // waits for that step.
        var waiter = new GameObject("w").AddComponent<AsyncWaiter>();

        Assert.False(waiter.Request!.IsDone);
        Assert.Equal(0f, waiter.Request.Progress);
        res.Host.Step();
        Assert.True(waiter.Request.IsDone);
        Assert.Equal(1f, waiter.Request.Progress);
        // In the first step the routine starts and yields the unfinished request, which completes
        // only at the end of that frame. The routine goes on in the second step and sets Result
        // then.
        Assert.Null(waiter.Result);
        res.Host.Step();
        Assert.Equal("hello", waiter.Result);
    }

    sealed class AsyncWaiter : Behaviour
    {
        public ResourceRequest? Request;
        public string? Result;

        protected override void Start() => StartCoroutine(Run());

        protected override void Awake() => Request = Resources.LoadAsync<TextAsset>("Texts/Hello");

        System.Collections.IEnumerator Run()
        {
            yield return Request;
            Result = ((TextAsset)Request!.Asset!).Text;
        }
    }

    [Fact]
    public void NestedTemplate_IsCopiedWithItsOverrides_AndReferencesReachInside()
    {
        using var res = new TempResources()
            .Write("Parts/Arm.json", """
            { "objects": [
              { "id": 1, "name": "Arm", "components": [ { "type": "SampleProbe", "count": 1, "label": "arm" } ] },
              { "id": 2, "name": "Hand", "parent": 1, "components": [ { "type": "SampleProbe", "count": 2, "other": { "$ref": 1 } } ] }
            ] }
            """)
            .Write("Parts/Body.json", """
            { "objects": [
              { "id": 1, "name": "Body", "components": [ { "type": "SampleProbe", "target": { "$ref": 2, "path": "Hand" },
                                                           "other": { "$ref": 2, "path": "Hand", "component": "SampleProbe" } } ] },
              { "id": 2, "parent": 1, "template": "Parts/Arm", "name": "LeftArm",
                "overrides": { "Hand": { "active": false, "SampleProbe": { "count": 20 } },
                               "": { "transform": { "position": [-1, 0, 0] }, "SampleProbe": { "other": { "$ref": 1 } } } } },
              { "id": 3, "parent": 1, "template": "Parts/Arm" }
            ] }
            """);

        var body = Resources.Load<GameObject>("Parts/Body")!;
        var left = body.Transform.Find("LeftArm")!.GameObject;
        // The entry with id 3 gives no name, so the copy keeps the name of the template's root.
        var plain = body.Transform.Find("Arm")!.GameObject;
        var leftHand = left.Transform.Find("Hand")!.GameObject;

        // The position comes from the override under "", which addresses the nested root itself.
        Assert.Equal(new Vector3(-1, 0, 0), left.Transform.LocalPosition);
        Assert.False(leftHand.ActiveSelf);
        Assert.Equal(20, leftHand.GetComponent<SampleProbe>()!.count);
        // The overrides do not mention label, so the nested template's value remains.
        Assert.Equal("arm", left.GetComponent<SampleProbe>()!.label);
        // A "$ref" inside overrides uses the ids of the file holding them: 1 is Body here,
        // although 1 is Arm within Arm.json.
        Assert.Same(body.GetComponent<SampleProbe>(), left.GetComponent<SampleProbe>()!.other);
        // References inside the nested template point into this copy, not into the cached template.
        Assert.Same(left.GetComponent<SampleProbe>(), leftHand.GetComponent<SampleProbe>()!.other);
        // The second copy has its references turned to itself as well, and its count of 2 shows
        // that the first copy's 20 did not spread.
        Assert.Same(plain.GetComponent<SampleProbe>(), plain.Transform.Find("Hand")!.GetComponent<SampleProbe>()!.other);
        Assert.Equal(2, plain.Transform.Find("Hand")!.GetComponent<SampleProbe>()!.count);
        // With "path" the reference goes from the nested root down to Hand; adding "component"
        // picks the probe on it.
        Assert.Same(leftHand, body.GetComponent<SampleProbe>()!.target);
        Assert.Same(leftHand.GetComponent<SampleProbe>(), body.GetComponent<SampleProbe>()!.other);
        Assert.Equal("Parts/Arm", TemplateOrigins.InstanceOf(left));
        // The cached nested template itself is untouched by the overrides.
        Assert.Equal(2, Resources.Load<GameObject>("Parts/Arm")!.Transform.Find("Hand")!.GetComponent<SampleProbe>()!.count);
    }

    [Fact]
    public void NestedTemplatesThatIncludeEachOther_FailWithTheLoopNamed()
    {
        using var res = new TempResources()
            .Write("A.json", """{ "objects": [ { "id": 1, "name": "a" }, { "id": 2, "parent": 1, "template": "B" } ] }""")
            .Write("B.json", """{ "objects": [ { "id": 1, "name": "b" }, { "id": 2, "parent": 1, "template": "A" } ] }""");

        // Through Resources the failure is logged and null returned, so the message is looked for
        // in the log rather than caught.
        Assert.Null(Resources.Load<GameObject>("A"));
        Assert.Contains(res.Errors, e => e.Contains("loop") && e.Contains("A → B → A"));
    }
}
