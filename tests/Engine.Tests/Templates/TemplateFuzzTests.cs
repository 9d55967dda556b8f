/*
 * Damages a valid template at random and requires the reader to load it or throw
 * TemplateException. FsCheck supplies arrays of integers, which are used in pairs: the first picks
 * a place, the second what to do there. Text damage mostly breaks the JSON syntax, while value
 * damage keeps the JSON well formed and so gets past the parser to the code that interprets
 * values. Both end in LoadsOrFailsCleanly, with one FuzzResources folder shared by the class.
 */
using System.Text.Json.Nodes;
using Engine.Templates;
using FsCheck.Xunit;

namespace Engine.Tests.Templates;

/// <summary>A store over a folder holding the asset and nested template the fuzzed file uses.</summary>
public sealed class FuzzResources : IDisposable
{
    /// <summary>
    /// Writes the files that the base text names, so that its asset and nested template resolve.
    /// The store is an instance of its own, so no host or static Resources root is needed.
    /// </summary>
    public FuzzResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "pullapart-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Texts"));
        Directory.CreateDirectory(Path.Combine(Root, "Parts"));
        File.WriteAllText(Path.Combine(Root, "Texts", "Hello.txt"), "hello");
        File.WriteAllText(Path.Combine(Root, "Parts", "Arm.json"), """
        { "objects": [ { "id": 1, "name": "Arm", "components": [ { "type": "SampleProbe" } ] }, { "id": 2, "name": "Hand", "parent": 1 } ] }
        """);
        Store = new ResourceStore { Root = Root };
    }

    public string Root { get; }
    public ResourceStore Store { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Random damage to a valid file either still loads or fails with a TemplateException, never anything else.</summary>
public class TemplateFuzzTests(FuzzResources resources) : IClassFixture<FuzzResources>
{
    static readonly string Base = BuildBase();

    /// <summary>The valid sample plus a nested template with overrides and a reference into it.</summary>
    static string BuildBase()
    {
        var doc = JsonNode.Parse(TemplateJson.Valid)!;
        var objects = doc["objects"]!.AsArray();
        // The "" key addresses the nested template's root, here Arm, and "Hand" the child below
        // it.
        objects.Add(JsonNode.Parse("""
            { "id": 3, "parent": 1, "template": "Parts/Arm", "overrides": { "Hand": { "active": false }, "": { "SampleProbe": { "count": 2 } } } }
            """));
        // objects[1] is Child; its probe's target now points at Hand inside the nested copy with
        // id 3.
        objects[1]!["components"]![0]!["target"] = JsonNode.Parse("""{ "$ref": 3, "path": "Hand" }""");
        return doc.ToJsonString();
    }

    /// <summary>
    /// Fragments of syntax, format keywords and awkward values, such as 1e309, which is beyond the
    /// range of a double, and paths that climb out of the folder.
    /// </summary>
    static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "0.5", "1e309", "-0", "99999999999", "\"NaN\"",
        "\"$ref\"", "\"$asset\"", "\"template\"", "\"overrides\"", "\"../x\"", "\"/abs\"", "\"#zz\"", "\"Angry\"",
        "{ \"$ref\": 1 }", "{ \"$ref\": 10 }", "[1, 2, 3]", "\"SampleProbe\"", "\"\"", "\\", "/*", "*/",
    ];

    /// <summary>
    /// Factories rather than nodes, because a JsonNode can have only one parent: the same value may
    /// be picked twice in a run and must be new each time.
    /// </summary>
    static readonly Func<JsonNode?>[] Values =
    [
        () => null, () => JsonValue.Create(true), () => JsonValue.Create(-3), () => JsonValue.Create(2.5), () => JsonValue.Create(1e40),
        () => JsonValue.Create("Texts/Hello"), () => JsonValue.Create("../up"), () => JsonValue.Create("Angry"), () => JsonValue.Create(""),
        () => new JsonArray(), () => new JsonArray(1, 2), () => new JsonArray(1, 2, 3, 4), () => new JsonObject(),
        () => new JsonObject { ["$ref"] = 1 }, () => new JsonObject { ["$ref"] = 11 }, () => new JsonObject { ["$ref"] = 3, ["path"] = "Nope" },
        () => new JsonObject { ["$asset"] = "TextAsset", ["$id"] = 10 }, () => new JsonObject { ["euler"] = new JsonArray(0, 0) },
        () => new JsonObject { ["template"] = "Parts/Arm" }, () => new JsonObject { ["$type"] = "SampleStats" },
    ];

    /// <summary>
    /// Any other exception passes through and fails the property, which FsCheck then reports with
    /// the integers that caused it.
    /// </summary>
    void LoadsOrFailsCleanly(string json)
    {
        try { TemplateReader.Read(json, "Fuzz.json", resources.Store); }
        catch (TemplateException) { }
    }

    /// <summary>
    /// Keeps the two properties meaningful: if the base itself failed to load, each damaged version
    /// could fail cleanly without testing much. The two children are Child and the nested Arm.
    /// </summary>
    [Fact]
    public void TheUndamagedFileLoads() => Assert.Equal(2, TemplateReader.Read(Base, "Fuzz.json", resources.Store).Root.Transform.ChildCount);

    [Property(MaxTest = 500)]
    public void TextDamage_LoadsOrFailsCleanly(int[] edits)
    {
        var text = Base;
        // A last integer without a partner is ignored, so arrays of length 0 or 1 test the base
        // unchanged.
        for (int i = 0; i + 1 < edits.Length; i += 2)
        {
            // The cast to uint keeps the remainder from being negative: -1 becomes 4,294,967,295.
            // The + 1 allows an insertion after the last character.
            int at = (int)((uint)edits[i] % (uint)(text.Length + 1));
            int what = (int)((uint)edits[i + 1] % (uint)(Tokens.Length + 2));
            // The two values past the end of Tokens stand for removing a short run and for cutting
            // off the rest. For a removal the position is held to the last character and the
            // length to what remains, since Remove throws beyond the end.
            if (what == Tokens.Length) text = text.Remove(Math.Min(at, text.Length - 1), Math.Min(1 + what % 7, text.Length - Math.Min(at, text.Length - 1)));
            else if (what == Tokens.Length + 1) text = text[..at];
            else text = text.Insert(at, Tokens[what]);
            // A further removal on empty text would start at -1.
            if (text.Length == 0) break;
        }
        LoadsOrFailsCleanly(text);
    }

    [Property(MaxTest = 500)]
    public void ValueDamage_LoadsOrFailsCleanly(int[] picks)
    {
        var doc = JsonNode.Parse(Base)!;
        for (int i = 0; i + 1 < picks.Length; i += 2)
        {
            // Collected again in each round, because the last replacement may have detached a
            // whole branch or brought in new slots.
            var nodes = new List<(JsonNode Parent, object Key)>();
            Collect(doc, nodes);
            if (nodes.Count == 0) break;
            var (parent, key) = nodes[(int)((uint)picks[i] % (uint)nodes.Count)];
            var value = Values[(int)((uint)picks[i + 1] % (uint)Values.Length)]();
            if (parent is JsonObject o) o[(string)key] = value;
            else ((JsonArray)parent)[(int)key] = value;
        }
        LoadsOrFailsCleanly(doc.ToJsonString());
    }

    /// <summary>
    /// Lists slots, as parent and key, rather than nodes, so that a null value can be replaced too.
    /// The document's root has no parent and is not listed.
    /// </summary>
    static void Collect(JsonNode node, List<(JsonNode, object)> into)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToList())
                {
                    into.Add((o, key));
                    if (child is not null) Collect(child, into);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    into.Add((a, i));
                    if (a[i] is { } child) Collect(child, into);
                }
                break;
        }
    }
}
