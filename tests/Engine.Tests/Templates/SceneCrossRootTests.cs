/*
 * Boots a scene with two root objects whose components point at each other, and checks that the
 * references land on the objects placed in the scene. RootLink only carries the references; its
 * type and field names are the keys the JSON uses.
 */
using Engine.Core;

namespace Engine.Tests.Templates;

public sealed class RootLink : Behaviour
{
    public Transform? other;
    public RootLink? peer;
}

public class SceneCrossRootTests
{
    [Fact]
    public void BootScene_ReferencesBetweenRoots_PointAtThePlacedCopies()
    {
        using var res = new TempResources().Write("Scenes/Linked.json", """
            { "objects": [
              { "id": 1, "name": "A", "components": [ { "type": "RootLink", "id": 10, "other": { "$ref": 2 }, "peer": { "$ref": 20 } } ] },
              { "id": 2, "name": "B", "components": [ { "type": "RootLink", "id": 20, "peer": { "$ref": 10 } } ] }
            ] }
            """);
        var roots = res.Host.BootScene("Scenes/Linked");

        var a = roots[0].GetComponent<RootLink>()!;
        var b = roots[1].GetComponent<RootLink>()!;
        Assert.Same(roots[1].Transform, a.other);
        Assert.Same(b, a.peer);
        Assert.Same(a, b.peer);
        // Runtime is set on an object living in a scene, so this rules out a reference to an
        // unplaced tree.
        Assert.NotNull(a.other!.GameObject.Runtime);
    }
}
