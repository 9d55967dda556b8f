/*
 * Holds the set-up and sample data the template tests share. TempResources starts a headless host
 * and points the static Resources at a fresh folder, which tests fill through Write before loading
 * and which Dispose removes. SampleProbe and its helper types give the reader and writer a field
 * of each kind to handle, and TemplateJson.Valid fills nearly all of them in.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>A headless engine whose resources folder is a fresh temporary folder.</summary>
sealed class TempResources : IDisposable
{
    public TempResources()
    {
        Host = new HeadlessHost();
        Root = Path.Combine(Path.GetTempPath(), "pullapart-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Resources.Root = Root;
    }

    public HeadlessHost Host { get; }
    public string Root { get; }

    /// <summary>
    /// Takes a path with its extension, unlike the paths given to Resources.Load. Missing folders
    /// are created, an existing file is overwritten, and the instance is returned so that calls can
    /// be chained.
    /// </summary>
    public TempResources Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    /// <summary>
    /// Reads the host's log afresh at each access, so ask for it after the load being tested.
    /// </summary>
    public IEnumerable<string> Errors => Host.Log.Recent.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public void Dispose()
    {
        Host.Dispose();
        // A folder that is still in use is left behind, so that clean-up does not fail a test that
        // passed.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

public enum SampleMood { Calm, Angry }

[Serializable]
public sealed class SampleStats
{
    public int hp;
    public List<string> tags = new();
    /// <summary>
    /// A component reference held inside plain data, so references have to be resolved below the
    /// component's own fields too.
    /// </summary>
    public SampleProbe? owner;
}

public struct SampleRange
{
    public float min;
    public float max;
}

/// <summary>A component with a field of every kind templates can hold.</summary>
public sealed class SampleProbe : Behaviour
{
    public int count;
    public float speed;
    /// <summary>Unlimited by default, as a joint's break force is: the one kind of field that may hold an infinity.</summary>
    public float limit = float.PositiveInfinity;
    public bool flag;
    public string label = "";
    public SampleMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color color;
    public int[] numbers = [];
    public List<Vector3> points = new();
    public SampleStats stats = new();
    public SampleRange range;
    public SampleStats? optional;
    public GameObject? target;
    public SampleProbe? other;
    public Transform? anchor;
    public TextAsset? text;
    public List<SampleProbe> friends = new();
    /// <summary>
    /// Private, yet the attribute has it saved under the name "secret"; tests reach it through
    /// Secret.
    /// </summary>
    [SerializeField] float secret;
    float notSaved = 7f;
    /// <summary>
    /// Public, but the attribute keeps it out of the JSON, so after a read it still holds 3.
    /// </summary>
    [NonSerializedField] public int skipped = 3;

    public float Secret { get => secret; set => secret = value; }
    public float NotSaved { get => notSaved; set => notSaved = value; }
}

/// <summary>
/// In the sample, objects (1, 2) and components (10, 11) are numbered so that one "$ref" form can
/// name either. A reference to an object also serves a component field: { "$ref": 2 } in friends
/// gives the SampleProbe on Child.
/// </summary>
static class TemplateJson
{
    /// <summary>A small template touching every part of the format; tests and the fuzz test start from it.</summary>
    public const string Valid = """
    {
      "objects": [
        { "id": 1, "name": "Root", "layer": 8, "tag": "Player",
          "transform": { "position": [1, 2, 3], "euler": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [
            { "type": "SampleProbe", "id": 10, "count": 5, "speed": 1.5, "flag": true, "label": "hi", "mood": "Angry",
              "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "q": { "euler": [0, 0, 90] }, "color": "#FF000080",
              "numbers": [1, 2, 3], "points": [[0, 0, 1]], "stats": { "hp": 9, "tags": ["a", "b"], "owner": { "$ref": 11 } },
              "range": { "min": -1, "max": 1 }, "optional": null,
              "target": { "$ref": 2 }, "other": { "$ref": 11 }, "anchor": { "$ref": 2 }, "text": "Texts/Hello",
              "friends": [{ "$ref": 10 }, { "$ref": 2 }], "secret": 4.5 }
          ] },
        { "id": 2, "name": "Child", "parent": 1, "active": false,
          "components": [ { "type": "SampleProbe", "id": 11, "enabled": false, "color": [0, 1, 0, 1] } ] }
      ]
    }
    """;
}
