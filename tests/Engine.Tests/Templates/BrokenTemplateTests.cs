/*
 * Checks that faulty object templates are refused with an error that names the file, the object
 * and the field. A large table of broken JSON texts goes straight to TemplateReader, which throws
 * a TemplateException. The later tests go through Resources.Load, which must return null, log one
 * error and leave no objects behind. They also check that resource paths cannot reach outside the
 * resources folder.
 */
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class BrokenTemplateTests
{
    /// <summary>
    /// FIELDS is replaced by the fields under test, so most rows have to spell out just the faulty
    /// part.
    /// </summary>
    const string Probe = """{ "id": 1, "name": "A", "components": [ { "type": "SampleProbe", FIELDS } ] }""";

    /// <summary>
    /// The second argument is appended after the first object and must start with a comma.
    /// WithProbe("\"count\": 1") gives one object, A with id 1, whose SampleProbe has a count of 1.
    /// </summary>
    static string WithProbe(string fields, string more = "") =>
        $$"""{ "objects": [ {{Probe.Replace("FIELDS", fields)}}{{more}} ] }""";

    /// <summary>
    /// A null object or field means that the row does not check it. Field paths count from 0, so
    /// components[0].numbers[2] is the third number of the first component. In the row for the
    /// wrong kind of reference, the id is changed to 2 so that it finds B, which exists but has no
    /// SampleProbe. An empty override path means the root and is reported as (root).
    /// </summary>
    public static TheoryData<string, string, string?, string?, string> Cases => new()
    {
        // json, what it shows, object named, field named, problem text
        { "{ \"objects\": [ ", "not JSON", null, null, "not valid JSON" },
        { "[]", "not an object", null, null, "must be an object" },
        { "{ \"objects\": [], \"objects\": [] }", "duplicate key", null, null, "objects" },
        { "{ \"things\": [] }", "unknown top key", null, "things", "unknown key" },
        { WithProbe("\"count\": 1").Replace("SampleProbe", "NoSuchComponent"), "unknown type", "A (id 1)", "components[0].type", "unknown type 'NoSuchComponent'" },
        { WithProbe("\"nope\": 1"), "unknown field", "A (id 1)", "components[0].nope", "unknown field 'nope'" },
        { WithProbe("\"NotSaved\": 1"), "game property", "A (id 1)", "components[0].NotSaved", "unknown field" },
        { """{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "Camera", "Aspect": 2 } ] } ] }""", "runtime-only engine property", "A (id 1)", "components[0].Aspect", "unknown field" },
        { WithProbe("\"Count\": 1"), "wrong case", "A (id 1)", "components[0].Count", "did you mean 'count'" },
        { WithProbe("\"numbers\": [1, 2, \"x\"]"), "bad array element", "A (id 1)", "components[0].numbers[2]", "expected a number" },
        { WithProbe("\"points\": [[0, 0, 0], [0, 1]]"), "bad vector in a list", "A (id 1)", "components[0].points[1]", "array of 3 numbers" },
        { WithProbe("\"stats\": { \"hp\": 1, \"tags\": [\"a\", 3] }"), "bad element of a nested list", "A (id 1)", "components[0].stats.tags[1]", "expected a string" },
        { WithProbe("\"other\": { \"$ref\": 99 }"), "dangling reference", "A (id 1)", "components[0].other", "id 99" },
        { WithProbe("\"other\": { \"$ref\": 1 }", ", { \"id\": 2, \"name\": \"B\" }").Replace("\"$ref\": 1", "\"$ref\": 2"), "reference of the wrong kind", "A (id 1)", "components[0].other", "is not a SampleProbe" },
        { WithProbe("\"count\": \"five\""), "wrong value kind", "A (id 1)", "components[0].count", "expected a number" },
        { WithProbe("\"count\": 1.5"), "fraction for int", "A (id 1)", "components[0].count", "not a whole number" },
        { WithProbe("\"count\": 1e20"), "overflow", "A (id 1)", "components[0].count", "does not fit" },
        { WithProbe("\"mood\": \"Happy\""), "unknown enum name", "A (id 1)", "components[0].mood", "Calm, Angry" },
        { WithProbe("\"v3\": [1, 2]"), "short vector", "A (id 1)", "components[0].v3", "3 numbers" },
        { WithProbe("\"color\": \"#12\""), "bad colour", "A (id 1)", "components[0].color", "#RRGGBB" },
        { WithProbe("\"stats\": { \"hp\": true }"), "nested field", "A (id 1)", "components[0].stats.hp", "expected a number" },
        { WithProbe("\"numbers\": [1, \"x\"]"), "array element", "A (id 1)", "components[0].numbers[1]", "expected a number" },
        { WithProbe("\"text\": \"Texts/Missing\""), "missing asset", "A (id 1)", "components[0].text", "no TextAsset at resource path 'Texts/Missing'" },
        { WithProbe("\"text\": \"../outside\""), "asset path escaping", "A (id 1)", "components[0].text", "leaves the resources folder" },
        { WithProbe("\"text\": \"/etc/passwd\""), "absolute asset path", "A (id 1)", "components[0].text", "absolute" },
        { WithProbe("\"enabled\": 3"), "enabled not a bool", "A (id 1)", "components[0].enabled", "true or false" },
        { """{ "objects": [ { "name": "A" } ] }""", "no id", "A (entry 0)", "id", "\"id\"" },
        { """{ "objects": [ { "id": 1, "name": "A" }, { "id": 1, "name": "B" } ] }""", "duplicate id", "B (id 1)", "id", "used twice" },
        { """{ "objects": [ { "id": 1, "name": "A", "parent": 7 } ] }""", "dangling parent", "A (id 1)", "parent", "parent id 7" },
        { """{ "objects": [ { "id": 1, "name": "A", "parent": 2 }, { "id": 2, "name": "B", "parent": 1 } ] }""", "parent loop", null, "parent", "loop" },
        { """{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "RectTransform" } ] } ] }""", "transform as a component", "A (id 1)", "components[0]", "\"transform\": { \"type\": \"RectTransform\"" },
        { """{ "objects": [ { "id": 1, "name": "A", "transform": { "type": "Camera" } } ] }""", "transform type not a transform", "A (id 1)", "transform.type", "unknown type 'Camera'" },
        { """{ "objects": [ { "id": 1, "name": "A", "colour": 1 } ] }""", "unknown object key", "A (id 1)", "colour", "unknown key" },
        { """{ "objects": [ { "id": 1, "name": "A", "transform": { "spin": [0, 0, 0] } } ] }""", "unknown transform key", "A (id 1)", "transform.spin", "unknown transform key" },
        { """{ "objects": [ { "id": 1, "name": "A", "template": "Missing" } ] }""", "missing nested template", "A (id 1)", "template", "no such template" },
        { """{ "objects": [ { "id": 1, "name": "A", "template": "../Escape" } ] }""", "nested template escaping", "A (id 1)", "template", "leaves the resources folder" },
        { """{ "objects": [ { "id": 1, "name": "A", "template": "Good", "overrides": { "Nowhere": { "active": false } } } ] }""", "override path missing", "A (id 1)", "overrides.Nowhere", "no object at path 'Nowhere'" },
        { """{ "objects": [ { "id": 1, "name": "A", "template": "Good", "overrides": { "": { "SampleProbe": { "count": 1 } } } } ] }""", "override component missing", "A (id 1)", "overrides.(root).SampleProbe", "no component" },
        { """{ "objects": [ { "id": 1, "name": "A", "template": "Broken" } ] }""", "broken nested template", "A (id 1)", "template", "Broken.json" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BrokenFile_FailsWithFileObjectAndFieldNamed(string json, string shows, string? objectName, string? field, string problem)
    {
        // The rows about nested templates refer to these two files. Good is valid, so an error
        // there comes from the override. Broken has an unknown key, so the error comes from inside
        // the nested template.
        using var res = new TempResources()
            .Write("Good.json", """{ "objects": [ { "id": 1, "name": "G" } ] }""")
            .Write("Broken.json", """{ "objects": [ { "id": 1, "name": "G", "bad": 1 } ] }""");

        // The path is just a label for the error here. The JSON is passed in directly, and no file
        // of that name is written.
        var e = Assert.Throws<TemplateException>(() => TemplateReader.Read(json, "Levels/Bad.json", Resources.Store));

        Assert.True(e.Problem.Contains(problem), $"{shows}: '{e.Message}' lacks '{problem}'");
        // Even when a nested template is at fault, the file named is the outer one. The nested
        // file then appears in the problem text.
        Assert.Equal("Levels/Bad.json", e.File);
        if (objectName is not null) Assert.Equal(objectName, e.ObjectName);
        if (field is not null) Assert.Equal(field, e.Field);
        Assert.StartsWith("Levels/Bad.json", e.Message);
    }

    [Fact]
    public void BrokenFile_LoadsAsNull_AndLogsTheErrorWithItsLocation()
    {
        // The file is stored with its .json ending but loaded without it, as game code would ask
        // for it.
        using var res = new TempResources().Write("Levels/Bad.json", WithProbe("\"nope\": 1"));

        Assert.Null(Resources.Load<GameObject>("Levels/Bad"));

        var error = Assert.Single(res.Errors);
        Assert.Contains("Levels/Bad.json, object 'A (id 1)', field 'components[0].nope'", error);
        // A failed load must not leave partly built objects in the scene.
        Assert.Empty(res.Host.Runtime.Roots);
    }

    /// <summary>
    /// The rows cover climbing out, directly or through a subfolder, as well as absolute paths,
    /// backslashes, a drive letter, empty segments, a "." segment and an empty path.
    /// </summary>
    [Theory]
    [InlineData("../Secret")]
    [InlineData("Levels/../../Secret")]
    [InlineData("/srv/Secret")]
    [InlineData("Levels\\Secret")]
    [InlineData("C:/Secret")]
    [InlineData("Levels//Secret")]
    [InlineData("./Secret")]
    [InlineData("")]
    public void PathLeavingTheFolder_IsRefusedWithAClearError(string path)
    {
        using var res = new TempResources();
        // A real file is put just above the resources folder, where "../Secret" and
        // "Levels/../../Secret" both lead. A load that followed such a path would find it and not
        // return null.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(res.Root)!, "Secret.txt"), "secret");

        Assert.Null(Resources.Load<TextAsset>(path));

        var error = Assert.Single(res.Errors);
        // The pattern is a regular expression with alternatives, so any one of these reasons is
        // accepted for any row. A plain "not found" message matches none of them.
        Assert.Matches("leaves the resources folder|absolute|'/'-separated|forbidden character|empty", error);
    }
}
