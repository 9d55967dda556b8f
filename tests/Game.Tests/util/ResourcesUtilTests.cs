/*
 * Checks that templates loaded by path are copied under a parent, and that failed copies log an
 * error and throw. Each test gets a headless host and a temporary resource folder containing one
 * JSON template, written before the static resource root is pointed at it. Disposal shuts down the
 * host and then deletes the folder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Templates;

namespace Game.Tests.Util;

public sealed class ResourcesUtilTests : IDisposable
{
    readonly HeadlessHost host = new();
    /// <summary>
    /// A fresh GUID per instance keeps test runs from sharing a folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "pullapart-util-res-" + Guid.NewGuid().ToString("N"));

    public ResourcesUtilTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Ui"));
        File.WriteAllText(Path.Combine(root, "Ui", "Badge.json"), """
            { "objects": [
              { "id": 1, "name": "Badge", "transform": { "position": [1, 2, 0], "scale": [2, 2, 2] },
                "components": [ { "type": "Game.Tests.Util.Marker", "number": 7 } ] }
            ] }
            """);
        Resources.Root = root;
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    string[] Errors => host.Log.Recent.Where(e => e.Type == LogType.Error).Select(e => e.Message).ToArray();

    [Fact]
    public void Instantiate_CopiesUnderTheParent_KeepingLocalPlacement_AndNamesTheClone()
    {
        // The rotator has no role of its own; it only supplies a component to pass as the parent.
        var parent = new GameObject("parent").AddComponent<Rotator>();
        // With this offset and scale, keeping the world placement would turn local position (1, 2,
        // 0) into about (-3, 0.67, 0) and scale 2 into 0.67, so the checks below tell the two
        // apart.
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(3, 3, 3);

        var marker = ResourcesUtil.Instantiate<Marker>("Ui/Badge", parent);
        var plain = ResourcesUtil.Instantiate("Ui/Badge", parent);

        Assert.Equal(7, marker.number);
        Assert.Same(parent.Transform, marker.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), marker.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), marker.Transform.LocalScale);
        Assert.Equal("Badge(Clone)", marker.GameObject.Name);
        Assert.Equal("Badge(Clone)", plain.Name);
        Assert.Equal(2, parent.Transform.ChildCount);
        // The cached template must stay separate from its copies, or changing one would alter
        // later ones.
        Assert.NotSame(marker.GameObject, Resources.Load<GameObject>("Ui/Badge"));
    }

    [Fact]
    public void MissingTemplate_LogsTheGameError_AndMakesNoCopy()
    {
        var parent = new GameObject("parent").AddComponent<Rotator>();

        Assert.ThrowsAny<ArgumentException>(() => ResourcesUtil.Instantiate<Marker>("Ui/Nothing", parent));
        // The template exists here but has no rotator; the generic form reports this with the same
        // message as a missing file.
        Assert.ThrowsAny<ArgumentException>(() => ResourcesUtil.Instantiate<Rotator>("Ui/Badge", parent));
        Assert.ThrowsAny<ArgumentException>(() => ResourcesUtil.Instantiate("Ui/Nothing", parent));

        Assert.Contains("[ResourcesUtil.Instantiate] Ui/Nothing にファイルが存在しないか、Game.Tests.Util.Marker が存在しません", Errors);
        Assert.Contains("[ResourcesUtil.Instantiate] Ui/Badge にファイルが存在しないか、Game.Tests.Util.Rotator が存在しません", Errors);
        Assert.Contains("[ResourcesUtil.Instantiate] Ui/Nothing にファイルが存在しません", Errors);
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void DestroyAllChildren_SparesATemplateCopiedUnderTheSameParentInTheSameFrame()
    {
        var parent = new GameObject("level").AddComponent<Rotator>();
        for (int i = 0; i < 5; i++) ResourcesUtil.Instantiate("Ui/Badge", parent);
        host.Step();

        parent.DestroyAllChildren();
        // Copied while the five old children still await destruction, so clearing must be limited
        // to the children present at the call.
        var fresh = ResourcesUtil.Instantiate<Marker>("Ui/Badge", parent);
        host.Step();

        Assert.Same(fresh.Transform, Assert.Single(parent.Transform.Children));
    }
}
