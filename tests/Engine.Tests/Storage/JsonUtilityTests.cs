/*
 * Checks which members of an object JsonUtility saves, in what form, and how it reads them back.
 * Two small classes serve as samples, with fields that should be saved next to members that should
 * not. The tests compare exact text, run round trips, and read partial, unknown or malformed
 * input.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class JsonUtilityTests
{
    [Serializable]
    public class Inner
    {
        public string label = "";
        public float weight;
    }

    /// <summary>
    /// Public fields and the private field marked SerializeField are saved. The plain private
    /// field, the property and the GameObject reference are not. The defaults differ from those of
    /// the types, so a value that was lost or reset shows up.
    /// </summary>
    public class Record
    {
        public int level = 1;
        public bool sound = true;
        [SerializeField] string _secretName = "kept";
        string notSaved = "skipped";
        public float ratio = 0.5f;
        public List<Inner> items = new();
        public int[] numbers = [];
        public Vector3 offset;
        public string Property { get; set; } = "property";
        public GameObject? scene;

        public string SecretName => _secretName;
        public string NotSaved => notSaved;
        public void SetSecret(string value) => _secretName = value;
    }

    [Fact]
    public void ToJson_WritesSavedFieldsInDeclarationOrder_Compactly()
    {
        var json = JsonUtility.ToJson(new Record());
        // The exact text fixes order, spacing and the set of members at once. notSaved, Property
        // and scene are missing from it, and empty lists are written as [].
        Assert.Equal("{\"level\":1,\"sound\":true,\"_secretName\":\"kept\",\"ratio\":0.5,\"items\":[],\"numbers\":[],\"offset\":{\"X\":0,\"Y\":0,\"Z\":0}}", json);
    }

    [Fact]
    public void RoundTrip_KeepsNestedRecordsListsAndStructs()
    {
        // 0.1 has no exact binary form, so equality after the round trip needs enough digits in
        // the text.
        var original = new Record { level = 9, ratio = 0.1f, numbers = [3, 1], offset = new Vector3(1, 2, 3) };
        original.items.Add(new Inner { label = "关卡", weight = 2.25f });
        original.SetSecret("hidden");

        var copy = JsonUtility.FromJson<Record>(JsonUtility.ToJson(original, prettyPrint: true));

        Assert.Equal(9, copy.level);
        Assert.Equal(0.1f, copy.ratio);
        Assert.Equal("hidden", copy.SecretName);
        Assert.Equal([3, 1], copy.numbers);
        Assert.Equal(new Vector3(1, 2, 3), copy.offset);
        Assert.Equal("关卡", Assert.Single(copy.items).label);
        Assert.Equal(2.25f, copy.items[0].weight);
    }

    [Fact]
    public void Numbers_UseTheInvariantForm_UnderAnyCulture()
    {
        // The culture belongs to the thread and would leak into later tests, so it is put back
        // even when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 with a comma, which would break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var json = JsonUtility.ToJson(new Inner { weight = 1.5f });
            Assert.Equal("{\"label\":\"\",\"weight\":1.5}", json);
            Assert.Equal(1.5f, JsonUtility.FromJson<Inner>(json).weight);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void FromJson_KeepsDefaultsForMissingMembers_AndIgnoresUnknownOnes()
    {
        // The unknown member holds a nested array and object, so the reader must skip the whole
        // value to go on. Property exists on the class but is not a saved field, so its value is
        // ignored like an unknown one.
        var record = JsonUtility.FromJson<Record>("{\"level\":5,\"unknown\":[1,{\"x\":2}],\"Property\":\"set?\"}");
        Assert.Equal(5, record.level);
        Assert.True(record.sound);
        Assert.Equal("kept", record.SecretName);
        Assert.Equal("property", record.Property);
    }

    [Fact]
    public void FromJsonOverwrite_ChangesOnlyThePresentMembers()
    {
        // sound is set to false, against its default of true, so resetting absent members to their
        // defaults would be noticed.
        var record = new Record { level = 3, sound = false };
        JsonUtility.FromJsonOverwrite("{\"level\":4}", record);
        Assert.Equal(4, record.level);
        Assert.False(record.sound);
    }

    /// <summary>
    /// The rows are a JSON null, empty text, a cut-off object and a value of the wrong kind. A null
    /// is valid JSON but is refused too, so the caller gets an exception and not a null record.
    /// Assert.Throws wants exactly JsonException, not a subclass.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"level\":")]
    [InlineData("{\"level\":\"five\"}")]
    public void FromJson_RejectsTextThatIsNotARecord(string json) =>
        Assert.Throws<JsonException>(() => JsonUtility.FromJson<Record>(json));
}
