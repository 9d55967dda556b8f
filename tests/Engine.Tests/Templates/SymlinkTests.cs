/*
 * Plants links in a temporary resources folder and loads through them by path, from a nested
 * template entry and from an asset field. A link leading outside must give null, a logged reason
 * and an ArgumentException from ResourcePath.ToFile, while one that stays inside must load
 * normally. The outside files hold valid content, so a null result cannot be blamed on a missing
 * or malformed file.
 */
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>Symbolic links inside the resources folder never lead a load outside it, whatever the path's text says.</summary>
public class SymlinkTests
{
    const string Template = """{ "objects": [ { "id": 1, "name": "Outside", "components": [] } ] }""";

    /// <summary>
    /// Makes a folder with a unique name beside the resources folder, not within it. The caller has
    /// to delete it, since TempResources removes only its own root.
    /// </summary>
    static string OutsideFolder()
    {
        var outside = Path.Combine(Path.GetTempPath(), "pullapart-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Evil.json"), Template);
        File.WriteAllText(Path.Combine(outside, "Secret.txt"), "secret");
        return outside;
    }

    /// <summary>Each case: how the link is made, then what is loaded through it as what.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "folder", "Linked/Evil", "template" },
        { "folder", "Linked/Secret", "asset" },
        { "file", "Evil", "template" },
        { "file", "Secret", "asset" },
        { "folder", "Nests", "nested template" },
        { "folder", "Points", "asset field" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALinkLeadingOut_IsRefused_WithTheReasonLogged(string link, string path, string how)
    {
        using var res = new TempResources();
        var outside = OutsideFolder();
        try
        {
            // A folder case links the whole outside folder as Linked; a file case links the two
            // files by name straight under the root.
            if (link == "folder") Directory.CreateSymbolicLink(Path.Combine(res.Root, "Linked"), outside);
            else
            {
                File.CreateSymbolicLink(Path.Combine(res.Root, "Evil.json"), Path.Combine(outside, "Evil.json"));
                File.CreateSymbolicLink(Path.Combine(res.Root, "Secret.txt"), Path.Combine(outside, "Secret.txt"));
            }
            // These two are ordinary files inside the root, and only their content names the
            // linked path. That makes the refusal happen while a template is being read, not on
            // the path given to Load.
            res.Write("Nests.json", """{ "objects": [ { "id": 1, "name": "Host" }, { "id": 2, "parent": 1, "template": "Linked/Evil" } ] }""");
            res.Write("Points.json", """{ "objects": [ { "id": 1, "name": "Host", "components": [ { "type": "SampleProbe", "text": "Linked/Secret" } ] } ] }""");

            // Just "asset" loads text. The "asset field" case loads the Points template, whose
            // text field then leads to Linked/Secret.
            Object? loaded = how == "asset" ? Resources.Load<TextAsset>(path) : Resources.Load<GameObject>(path);

            Assert.Null(loaded);
            Assert.Contains(res.Errors, e => e.Contains("leads out of the resources folder"));
            // For the two indirect cases the loaded path is itself inside the root, so the linked
            // path is checked in its place.
            Assert.Throws<ArgumentException>(() => ResourcePath.ToFile(res.Root, how is "nested template" or "asset field" ? "Linked/Evil" : path, how == "asset" ? ".txt" : ".json"));
        }
        finally { Directory.Delete(outside, recursive: true); }
    }

    [Fact]
    public void ALinkThatStaysInside_Loads()
    {
        using var res = new TempResources().Write("Real/Thing.json", Template).Write("Real/Note.txt", "note");
        Directory.CreateSymbolicLink(Path.Combine(res.Root, "Alias"), Path.Combine(res.Root, "Real"));
        // A relative link, resolved from the folder that holds it.
        File.CreateSymbolicLink(Path.Combine(res.Root, "Note.txt"), "Real/Note.txt");

        // Alias/Thing passes through the linked folder to Real/Thing.json.
        Assert.NotNull(Resources.Load<GameObject>("Alias/Thing"));
        Assert.Equal("note", Resources.Load<TextAsset>("Note")?.Text);
        Assert.Empty(res.Errors);
    }
}
