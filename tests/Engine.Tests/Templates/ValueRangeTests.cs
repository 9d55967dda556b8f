/*
 * Checks that asset loading rejects numbers which parse but lie outside what a field accepts, and
 * still lets infinity through where the field permits it. Each case writes a JSON object into a
 * temporary resource folder, loads it through Resources, then inspects the result together with
 * the errors that folder collected. Probe builds the JSON for cases aimed at the sample component,
 * while the transform, collider, rigidbody and joint cases spell theirs out in full.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>Values that read but would fail later (in the physics, every frame) are refused at load, naming file, object and field.</summary>
public class ValueRangeTests
{
    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON, so {{fields}} is the sole
    /// insertion. It must hold at least one member and no trailing comma, because it follows the
    /// comma after "type".
    /// </summary>
    static string Probe(string fields) =>
        $$"""{ "objects": [ { "id": 1, "name": "Thing", "components": [ { "type": "SampleProbe", {{fields}} } ] } ] }""";

    /// <summary>
    /// Columns are JSON, expected field path and expected problem text. A float ends near 3.4e38,
    /// so 3.5e38 does not fit at all, while 1e38 fits but is out of range. Vector components are
    /// counted from 1: the 1e38 in [0, 1e38, 0] is component 2.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { Probe("\"speed\": \"Infinity\""), "components[0].speed", "only where the field's default is unlimited" },
        { Probe("\"speed\": \"NaN\""), "components[0].speed", "NaN" },
        { Probe("\"speed\": 1e38"), "components[0].speed", "out of range" },
        { Probe("\"speed\": 3.5e38"), "components[0].speed", "does not fit in a Single" },
        { Probe("\"v3\": [0, 1e38, 0]"), "components[0].v3", "component 2" },
        { Probe("\"v2\": [\"Infinity\", 0]"), "components[0].v2", "component 1" },
        { """{ "objects": [ { "id": 1, "name": "Thing", "transform": { "position": [0, 0, 3.5e38] } } ] }""", "position", "does not fit" },
        { """{ "objects": [ { "id": 1, "name": "Thing", "transform": { "scale": [1e38, 1, 1] } } ] }""", "scale", "component 1" },
        { """{ "objects": [ { "id": 1, "name": "Thing", "components": [ { "type": "SphereCollider", "Radius": 1e38 } ] } ] }""", "Radius", "out of range" },
        // Settings the component itself refuses (its setter's rule), named like any other bad value.
        { """{ "objects": [ { "id": 1, "name": "Thing", "components": [ { "type": "Rigidbody", "Drag": -1 } ] } ] }""", "components[0].Drag", "Drag must be zero or more" },
        { """{ "objects": [ { "id": 1, "name": "Thing", "components": [ { "type": "ConfigurableJoint", "LowAngularXLimit": { "Limit": 500 } } ] } ] }""", "components[0].LowAngularXLimit", "LowAngularXLimit.Limit must lie in [-180, 180]" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AValueThatWouldFailLater_IsRefusedAtLoad_NamingFileObjectAndField(string json, string field, string problem)
    {
        using var res = new TempResources().Write("Things/Bad.json", json);

        Assert.Null(Resources.Load<GameObject>("Things/Bad"));

        // Exactly one error is required, so a bad value must not be reported twice or trigger
        // follow-up errors.
        var error = Assert.Single(res.Errors);
        Assert.Contains("Bad.json", error);
        Assert.Contains("Thing", error);
        Assert.Contains(field, error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void Infinity_StillReads_WhereTheDefaultIsUnlimited()
    {
        using var res = new TempResources().Write("Things/Good.json", Probe("\"limit\": \"-Infinity\", \"speed\": 2.5e8"));

        var probe = Resources.Load<GameObject>("Things/Good")?.GetComponent<SampleProbe>();

        Assert.NotNull(probe);
        Assert.Equal((float.NegativeInfinity, 2.5e8f), (probe.limit, probe.speed));
        Assert.Empty(res.Errors);
    }
}
