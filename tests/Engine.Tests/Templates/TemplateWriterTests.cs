/*
 * Checks the JSON the template writer produces, mostly by reading it back and comparing the two
 * trees. Where the text is written a second time from the tree just read, equality shows that
 * nothing is lost or reordered on the way. Trees come either from code, as detached objects, or
 * from Instantiate, whose record of the source template lets the writer store a nested entry with
 * only the changes. Other tests pin down which members are left out and which references are
 * refused.
 */
using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class TemplateWriterTests
{
    /// <summary>
    /// Hand refers to object 1, the root, so a copy can be checked for pointing at its own Arm
    /// rather than at the cached one.
    /// </summary>
    const string Arm = """
    { "objects": [
      { "id": 1, "name": "Arm", "components": [ { "type": "SampleProbe", "count": 1, "label": "arm" } ] },
      { "id": 2, "name": "Hand", "parent": 1, "components": [ { "type": "SampleProbe", "count": 2, "other": { "$ref": 1 } } ] }
    ] }
    """;

    /// <summary>
    /// Builds a detached tree whose values are easy to lose in text: fractions such as 0.1f, an
    /// infinity, quotes and non-Latin letters, and an enum number without a name. The caller passes
    /// in the text asset, which must have been loaded by path, or the writer could not refer to it.
    /// </summary>
    static GameObject BuildInCode(TextAsset text)
    {
        var root = GameObject.CreateDetached("Root");
        root.Layer = 9;
        root.Tag = "Player";
        root.Transform.LocalPosition = new Vector3(0.1f, -2, 3);
        root.Transform.LocalRotation = Rotation.Euler(10, 20, 30);
        var child = GameObject.CreateDetached("Child");
        child.SetActive(false);
        root.Transform.AddChildDetached(child.Transform);
        // Two children share one name, so a reference looked up by name would find the wrong one;
        // target below points at this second one.
        var twin = GameObject.CreateDetached("Child");
        root.Transform.AddChildDetached(twin.Transform);
        var p = (SampleProbe)root.AddComponent(new SampleProbe());
        var c = (SampleProbe)child.AddComponent(new SampleProbe());
        c.Enabled = false;
        p.count = -7; p.speed = -2.5e-3f; p.limit = float.NegativeInfinity; p.flag = true; p.label = "quote \" and 中文"; p.mood = SampleMood.Angry;
        p.v2 = new(1, 2); p.v3 = new(0.3f, 0.2f, 0.1f); p.v4 = new(1, 2, 3, 4); p.q = Rotation.Euler(0, 45, 0);
        p.color = new Color(0.1f, 0.2f, 0.3f, 0.4f); p.numbers = [3, 1, 2]; p.points = [Vector3.One, -Vector3.UnitX];
        // The owner is the child's component, which puts a reference inside nested plain data.
        p.stats = new SampleStats { hp = 4, tags = ["x"], owner = c }; p.range = new SampleRange { min = 2, max = 5 };
        p.optional = new SampleStats { hp = 1 };
        p.target = twin; p.other = c; p.anchor = child.Transform; p.text = text; p.friends = [c, p]; p.Secret = 2.25f;
        c.mood = (SampleMood)7; // a value without a name survives as a number
        return root;
    }

    [Fact]
    public void WriteThenRead_GivesTheSameTree_AndWritingAgainTheSameText()
    {
        using var res = new TempResources().Write("Texts/Hello.txt", "hello");
        var text = Resources.Load<TextAsset>("Texts/Hello")!;
        var json = TemplateWriter.ToJson(BuildInCode(text), "Sample.json");

        var root = TemplateReader.Read(json, "Sample.json", Resources.Store).Root;

        // Comparing the text also covers members that the assertions below do not name.
        Assert.Equal(json, TemplateWriter.ToJson(root, "Sample.json"));
        Assert.Equal((9, "Player"), (root.Layer, root.Tag));
        // Compared exactly, without a tolerance: the written digits have to give back the same
        // float.
        Assert.Equal(new Vector3(0.1f, -2, 3), root.Transform.LocalPosition);
        Assert.Equal(Rotation.Euler(10, 20, 30), root.Transform.LocalRotation);
        var child = root.Transform.GetChild(0).GameObject;
        var twin = root.Transform.GetChild(1).GameObject;
        Assert.False(child.ActiveSelf);
        var p = root.GetComponent<SampleProbe>()!;
        var c = child.GetComponent<SampleProbe>()!;
        Assert.False(c.Enabled);
        Assert.Equal((-7, -2.5e-3f, float.NegativeInfinity, true, "quote \" and 中文", SampleMood.Angry), (p.count, p.speed, p.limit, p.flag, p.label, p.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(0.3f, 0.2f, 0.1f), new Vector4(1, 2, 3, 4), Rotation.Euler(0, 45, 0)), (p.v2, p.v3, p.v4, p.q));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), p.color);
        Assert.Equal([3, 1, 2], p.numbers);
        Assert.Equal([Vector3.One, -Vector3.UnitX], p.points);
        Assert.Equal((4, "x"), (p.stats.hp, p.stats.tags.Single()));
        Assert.Same(c, p.stats.owner);
        Assert.Equal((2f, 5f), (p.range.min, p.range.max));
        Assert.Equal(1, p.optional!.hp);
        Assert.Same(twin, p.target);
        Assert.Same(c, p.other);
        Assert.Same(child.Transform, p.anchor);
        Assert.Same(text, p.text);
        Assert.Equal([c, p], p.friends);
        Assert.Equal(2.25f, p.Secret);
        Assert.Equal((SampleMood)7, c.mood);
        // The field is absent from the JSON, so the value comes from its initialiser.
        Assert.Equal(3, c.skipped);
        Assert.DoesNotContain("skipped", json);
        Assert.DoesNotContain("NotSaved", json);
    }

    [Fact]
    public void SpecialisedTransform_IsWrittenAndReadInTheTransformEntry()
    {
        var panel = GameObject.CreateDetached("Panel");
        // Called for its effect as well as its result: the object's transform becomes a
        // RectTransform, the type the assertions expect after reading.
        var rect = Engine.UI.RectTransform.Of(panel);
        var label = GameObject.CreateDetached("Label");
        panel.Transform.AddChildDetached(label.Transform);
        var labelRect = Engine.UI.RectTransform.Of(label);
        rect.SizeDelta = new Vector2(400, 300);
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-20, -20);
        labelRect.AnchoredPosition = new Vector2(5, -5);

        var json = TemplateWriter.ToJson(panel, "Panel.json");
        var read = TemplateReader.Read(json, "Panel.json").Root;

        // The children must come back with the specialised type, not as a plain Transform.
        var readLabel = Assert.IsType<Engine.UI.RectTransform>(read.Transform.GetChild(0));
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -20), new Vector2(5, -5)),
            (readLabel.AnchorMin, readLabel.AnchorMax, readLabel.SizeDelta, readLabel.AnchoredPosition));
        Assert.Equal(new Vector2(400, 300), Assert.IsType<Engine.UI.RectTransform>(read.Transform).SizeDelta);
        // LocalPosition was not assigned directly in this test, so the tree that was read has to
        // arrive at the same position through the layout values.
        Assert.Equal(labelRect.LocalPosition, readLabel.LocalPosition);
        Assert.Equal(json, TemplateWriter.ToJson(read, "Panel.json"));
    }

    [Fact]
    public void EngineProperty_IsWrittenOnceByItsName_AndItsBackingFieldNameStillReads()
    {
        var go = GameObject.CreateDetached("Body");
        var body = (Engine.Physics.Rigidbody)go.AddComponent(new Engine.Physics.Rigidbody());
        body.Mass = 4;
        // Given a value other than zero, so that its absence from the JSON shows the member is
        // left out, not merely skipped as a default.
        body.Velocity = new Vector3(1, 0, 0);

        var json = TemplateWriter.ToJson(go);

        Assert.Contains("\"Mass\": 4", json);
        // The search is case-sensitive: it would find the backing field's name if the value were
        // written a second time under it.
        Assert.DoesNotContain("\"mass\"", json);
        Assert.DoesNotContain("Velocity", json);
        // Uses the lower-case field name, which the reader accepts for the same property.
        var old = """{ "objects": [ { "id": 1, "name": "B", "components": [ { "type": "Rigidbody", "mass": 2 } ] } ] }""";
        Assert.Equal(2f, TemplateReader.Read(old, "Old.json").Root.GetComponent<Engine.Physics.Rigidbody>()!.Mass);
    }

    [Fact]
    public void Write_LeavesOutDefaults_AndNumbersComponentsOnlyWhenReferenced()
    {
        using var res = new TempResources();
        var root = GameObject.CreateDetached("Plain");
        root.AddComponent(new SampleProbe());

        var json = TemplateWriter.ToJson(root);

        // Nothing but the name and the component's type appears: the transform, the active state
        // and the probe's fields are at their defaults, and the component has no id because
        // nothing refers to it. The empty line before the closing quotes stands for the final line
        // break, and removing "\r" makes the expected text independent of how the source is
        // checked out.
        Assert.Equal("""
        {
          "objects": [
            {
              "id": 1,
              "name": "Plain",
              "components": [{ "type": "SampleProbe" }]
            }
          ]
        }

        """.Replace("\r", ""), json);
    }

    [Fact]
    public void TemplateInstance_IsWrittenAsANestedTemplateWithOnlyItsChanges()
    {
        using var res = new TempResources().Write("Parts/Arm.json", Arm);
        var scene = new GameObject("Body");
        var arm = Object.Instantiate(Resources.Load<GameObject>("Parts/Arm")!, scene.Transform);
        var hand = arm.Transform.Find("Hand")!.GameObject;
        // The references cross the instance's border both ways: this one leads from the body into
        // the hand, and the arm's, set below, leads back out to the body. Each needs its own form
        // in the JSON.
        scene.AddComponent<SampleProbe>().other = hand.GetComponent<SampleProbe>();
        arm.Transform.LocalPosition = new Vector3(-1, 0, 0);
        hand.GetComponent<SampleProbe>()!.count = 20;
        hand.SetActive(false);
        arm.GetComponent<SampleProbe>()!.other = scene.GetComponent<SampleProbe>();

        var json = TemplateWriter.ToJson(scene, "Body.json");

        Assert.Contains("\"template\": \"Parts/Arm\"", json);
        Assert.DoesNotContain("\"label\"", json); // unchanged members stay in the nested template
        var read = TemplateReader.Read(json, "Body.json", Resources.Store).Root;
        var readArm = read.Transform.GetChild(0).GameObject;
        var readHand = readArm.Transform.Find("Hand")!.GameObject;
        // The name given by Instantiate differs from the template's "Arm", so it counts as a
        // change and has to be written.
        Assert.Equal("Arm(Clone)", readArm.Name);
        Assert.Equal(new Vector3(-1, 0, 0), readArm.Transform.LocalPosition);
        Assert.False(readHand.ActiveSelf);
        Assert.Equal(20, readHand.GetComponent<SampleProbe>()!.count);
        // The label is not in the written text, so it can only have come from Parts/Arm.
        Assert.Equal("arm", readArm.GetComponent<SampleProbe>()!.label);
        Assert.Same(read.GetComponent<SampleProbe>(), readArm.GetComponent<SampleProbe>()!.other);
        // This reference was not changed: it comes from the nested template and must point into
        // the new copy.
        Assert.Same(readArm.GetComponent<SampleProbe>(), readHand.GetComponent<SampleProbe>()!.other);
        Assert.Same(readHand.GetComponent<SampleProbe>(), read.GetComponent<SampleProbe>()!.other);
        Assert.Equal(json, TemplateWriter.ToJson(read, "Body.json"));
    }

    [Fact]
    public void TemplateInstanceWithAnAddedChild_IsWrittenInFull()
    {
        using var res = new TempResources().Write("Parts/Arm.json", Arm);
        var arm = Object.Instantiate(Resources.Load<GameObject>("Parts/Arm")!);
        var holder = new GameObject("Holder");
        arm.Transform.SetParent(holder.Transform);
        // The template has no such child, so the arm can no longer be described as Parts/Arm plus
        // changed members.
        new GameObject("Extra").Transform.SetParent(arm.Transform);

        var json = TemplateWriter.ToJson(holder);

        Assert.DoesNotContain("\"template\"", json);
        var read = TemplateReader.Read(json, "Holder.json", Resources.Store).Root;
        // The added child comes after the template's own, and the order survives the round trip.
        Assert.Equal(["Hand", "Extra"], read.Transform.GetChild(0).Children.Select(c => c.GameObject.Name));
        // Here the label is read from the holder's own JSON, as no nested template is named any
        // more.
        Assert.Equal("arm", read.Transform.GetChild(0).GetComponent<SampleProbe>()!.label);
    }

    [Fact]
    public void ReferenceOutsideTheWrittenTree_FailsNamingTheField()
    {
        using var res = new TempResources();
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        // Outside is in the scene but not below Root, so the written file would have no id for it.
        root.AddComponent<SampleProbe>().target = outside;

        var e = Assert.Throws<TemplateException>(() => TemplateWriter.ToJson(root, "Root.json"));

        // The exception names the file as it was passed to the writer, the object with its id, and
        // the field with its component's type, which is enough to find the reference.
        Assert.Equal(("Root.json", "Root (id 1)", "SampleProbe.target"), (e.File, e.ObjectName, e.Field));
    }

    [Fact]
    public void AssetsWithoutAPath_AreWrittenInlineOnce_OrRefusedWhenTheyCannotBeRebuilt()
    {
        var root = GameObject.CreateDetached("Root");
        var renderer = (Engine.Rendering.MeshRenderer)root.AddComponent(new Engine.Rendering.MeshRenderer());
        var red = new Engine.Rendering.Material("Unlit") { Color = Color.Red };
        // The same material fills both slots, to show that it is written once and shared.
        renderer.SharedMaterials = [red, red];

        var read = TemplateReader.Read(TemplateWriter.ToJson(root), "R.json").Root.GetComponent<Engine.Rendering.MeshRenderer>()!;

        Assert.Equal(2, read.SharedMaterials.Length);
        var material = Assert.IsType<Engine.Rendering.Material>(read.SharedMaterials[0]);
        // Equal colours would not prove sharing; two separate inline copies would fail here.
        Assert.Same(material, read.SharedMaterials[1]);
        Assert.Equal(("Unlit", Color.Red), (material.ShaderName, material.Color));

        ((SampleProbe)root.AddComponent(new SampleProbe())).text = new TextAsset("made in code");
        // The text asset was made in code and has no path, and unlike the material it cannot be
        // written inline, so the writer refuses the whole tree.
        var e = Assert.Throws<TemplateException>(() => TemplateWriter.ToJson(root, "R.json"));
        Assert.Equal("SampleProbe.text", e.Field);
    }

    [Fact]
    public void Write_SavesAFileThatLoadsBack_AndTemplateReferencesAsPaths()
    {
        using var res = new TempResources().Write("Parts/Arm.json", Arm);
        var root = GameObject.CreateDetached("Spawner");
        ((SampleProbe)root.AddComponent(new SampleProbe())).target = Resources.Load<GameObject>("Parts/Arm");

        // The path has no extension and its folder does not exist yet. The load below finds the
        // file, so the writer must supply both.
        TemplateWriter.Write(root, Path.Combine(res.Root, "Spawners", "Spawner"));

        var loaded = Resources.Load<GameObject>("Spawners/Spawner")!;
        // Being the very same object as the cached template shows that the reference was stored as
        // a path, not as a copy of the arm.
        Assert.Same(Resources.Load<GameObject>("Parts/Arm"), loaded.GetComponent<SampleProbe>()!.target);
    }
}
