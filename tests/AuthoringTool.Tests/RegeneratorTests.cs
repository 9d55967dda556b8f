/*
 * Runs the regenerator over a small resources folder that WriteFixtures fills with a pipe template
 * and a level nesting it. The results are checked through exit codes, output text and the files
 * themselves: 0 for success, 1 for out of date in check mode, 2 for a template that cannot be
 * read. Engine objects are made or loaded only while a HeadlessHost is alive and Resources.Root
 * points at the temporary folder.
 */
using System.Numerics;
using AuthoringTool;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;

namespace AuthoringTool.Tests;

/// <summary>The regenerate command against real template files in a temporary resources folder.</summary>
public sealed class RegeneratorTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("authoring-tool-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// This method hides System.IO.File inside the class, which is why the tests write that name in
    /// full.
    /// </summary>
    string File(string path) => Path.Combine(root, path + ".json");

    /// <summary>A template with a two-point tube whose mesh has never been generated, and a scene nesting it.</summary>
    void WriteFixtures()
    {
        using var host = new HeadlessHost();
        Resources.Root = root;
        var pipe = GameObject.CreateDetached("Pipe");
        pipe.AddComponent<MeshFilter>();
        pipe.AddComponent<MeshRenderer>();
        var tube = pipe.AddComponent<LineGenerator>();
        // With resampling and the spline off, the tube is built from just the two points added
        // below.
        tube._useResample = tube._useSpline = tube._useResampleSpline = false;
        foreach (var z in new[] { 0f, 4f })
        {
            var point = GameObject.CreateDetached("Point");
            point.Transform.SetParent(pipe.Transform, false);
            point.Transform.LocalPosition = new Vector3(0f, 0f, z);
        }
        // The pipe has to be on disk before the level can load and nest it.
        TemplateWriter.Write(pipe, File("Props/Pipe"));

        var level = new GameObject("Level");
        Object.Instantiate(Resources.Load<GameObject>("Props/Pipe")!, level.Transform);
        TemplateWriter.Write(level, File("Levels/Level"));
    }

    [Fact]
    public void Regenerate_StoresTheTubeInItsTemplate_OnceAndIdempotently()
    {
        WriteFixtures();
        // Taken before the regenerator runs, to show later that the nesting file was left
        // untouched.
        var levelBefore = System.IO.File.ReadAllText(File("Levels/Level"));
        var output = new StringWriter();

        // Check mode reports the missing mesh; the real run after it must still find work to do.
        Assert.Equal(1, Regenerator.Run(root, [], checkOnly: true, output));
        Assert.Contains("Props/Pipe: out of date", output.ToString());

        Assert.Equal(0, Regenerator.Run(root, [], checkOnly: false, output));
        // A new writer, so that "up to date" can come only from this second check.
        Assert.Equal(0, Regenerator.Run(root, [], checkOnly: true, output = new StringWriter()));
        Assert.Contains("Props/Pipe: up to date", output.ToString());
        // The nesting file keeps referring to the template instead of storing a copy of its mesh.
        Assert.Equal(levelBefore, System.IO.File.ReadAllText(File("Levels/Level")));

        // A new host loads the template from disk, so the mesh seen here is the stored one.
        using var host = new HeadlessHost();
        Resources.Root = root;
        var pipe = Resources.Load<GameObject>("Props/Pipe")!;
        // The expected count is 28; a template without a stored mesh would fail here too.
        Assert.Equal(2 * 8 + 12, pipe.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Length);
    }

    [Fact]
    public void NamedTemplateThatCannotBeRead_IsAnError()
    {
        var output = new StringWriter();
        // The folder is empty, so the name given cannot be found.
        Assert.Equal(2, Regenerator.Run(root, ["Missing/Thing"], checkOnly: false, output));
        Assert.Contains("Missing/Thing: cannot be read", output.ToString());
    }
}
