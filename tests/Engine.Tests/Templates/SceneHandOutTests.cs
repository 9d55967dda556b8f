using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>
/// A scene opened before anyone asked for its document is built once, for the scene: what the scene holds, what
/// the writer makes of it and the document asked for afterwards are those of a copy of the cached document.
/// </summary>
public class SceneHandOutTests
{
    static readonly Dictionary<string, string> Files = new()
    {
        ["Levels/L.json"] = """
            { "objects": [
              { "id": 1, "name": "level", "components": [ { "type": "RootLink", "id": 10 } ] },
              { "id": 2, "name": "inner", "parent": 1, "components": [ { "type": "RootLink", "id": 20, "peer": { "$ref": 10 } } ] }
            ] }
            """,
        ["Scenes/S.json"] = """
            { "objects": [
              { "id": 1, "name": "A", "components": [ { "type": "RootLink", "id": 10, "other": { "$ref": 2 }, "peer": { "$ref": 3, "path": "inner", "component": "RootLink" } } ] },
              { "id": 2, "name": "B", "components": [ { "type": "RootLink", "id": 20, "peer": { "$ref": 10 } } ] },
              { "id": 3, "parent": 2, "template": "Levels/L", "name": "level 1", "overrides": { "inner": { "active": false } } }
            ] }
            """,
    };

    static TempResources Resources_()
    {
        var res = new TempResources();
        foreach (var (file, text) in Files) res.Write(file, text);
        return res;
    }

    static string Written(IReadOnlyList<GameObject> roots) => TemplateWriter.ToJson(roots, "Scenes/S", Resources.Store);

    [Fact]
    public void ASceneOpenedFirst_IsWhatACopyOfItsDocumentWouldBe_AndItsDocumentComesLaterFromTheSameFile()
    {
        string copiedScene, copiedDocument;
        using (var old = Resources_())
        {
            // The way a scene whose document is cached opens: a copy of the document's roots.
            var document = Resources.LoadTemplate("Scenes/S");
            copiedDocument = Written(document.Roots);
            copiedScene = Written(old.Host.BootScene("Scenes/S"));
        }
        using var res = Resources_();
        var roots = res.Host.BootScene("Scenes/S");
        Assert.Equal(copiedScene, Written(roots));
        var a = roots[0].GetComponent<RootLink>()!;
        Assert.Same(roots[1].Transform, a.other);
        Assert.Same(roots[1].Transform.GetChild(0).GetChild(0).GameObject.GetComponent<RootLink>(), a.peer);
        Assert.False(roots[1].Transform.GetChild(0).GetChild(0).GameObject.ActiveSelf);
        Assert.All(roots, r => Assert.Equal("Scenes/S", TemplateOrigins.InstanceOf(r)));
        Assert.All(roots, r => Assert.Null(Resources.Store.PathOf(r)));
        Assert.Equal("Levels/L", TemplateOrigins.InstanceOf(roots[1].Transform.GetChild(0).GameObject));

        // Asked for now, the document is built from the file as read then, even if it has changed since, and
        // shares nothing with the scene.
        res.Write("Scenes/S.json", """{ "objects": [ { "id": 1, "name": "changed" } ] }""");
        var later = Resources.LoadTemplate("Scenes/S");
        Assert.Equal(copiedDocument, Written(later.Roots));
        Assert.Same(later, Resources.LoadTemplate("Scenes/S"));
        Assert.All(later.Roots, r => Assert.Equal("Scenes/S", Resources.Store.PathOf(r)));
        Assert.Empty(later.Roots.Intersect(roots));
        Assert.All(later.Roots, r => Assert.Null(r.Runtime));

        // Opened again, the scene is a copy of that document.
        var again = res.Host.BootScene("Scenes/S");
        Assert.Equal(copiedScene, Written(again));
        Assert.Empty(again.Intersect(roots));
        Assert.Empty(again.Intersect(later.Roots));
    }

    [Fact]
    public void ASceneOpenedTwiceBeforeItsDocumentIsAskedFor_GetsTreesOfItsOwnEachTime()
    {
        using var res = Resources_();
        var first = res.Host.BootScene("Scenes/S");
        var second = res.Host.BootScene("Scenes/S");
        Assert.Equal(Written(first), Written(second));
        Assert.Empty(first.Intersect(second));
        Assert.NotSame(first[0].GetComponent<RootLink>()!.peer, second[0].GetComponent<RootLink>()!.peer);
        // A cleared cache forgets the kept file too: the scene is read again.
        res.Write("Scenes/S.json", """{ "objects": [ { "id": 1, "name": "changed" } ] }""");
        Resources.UnloadAll();
        Assert.Equal("changed", Assert.Single(res.Host.BootScene("Scenes/S")).Name);
    }
}
