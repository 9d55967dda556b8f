/*
 * Guards the checked-in generated content from two sides, each working on a scratch copy of the
 * resources. One test reruns the three generators over the copy and expects no difference; the
 * other edits a generated file and expects ContentCheck to report it without repairing it.
 */
using ContentBuilder;

namespace AuthoringTool.Tests;

/// <summary>
/// Every generated file under the game's resources is what the tools make from the code now: the content
/// builder, the authoring tool's regeneration and its sandbox scenes, run into a scratch copy of the folder.
/// </summary>
public sealed class ContentRegenerationTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test, so each test gets its own folder and Dispose removes it.
    /// </summary>
    readonly string scratch = Directory.CreateTempSubdirectory("content-regeneration-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [Fact]
    public void RegeneratingTheContent_ReproducesTheCheckedInResources()
    {
        var shipped = Repository.Resources;
        // Starting from a full copy makes files that no tool writes compare equal.
        FolderComparison.CopyTree(shipped, scratch);
        var log = new StringWriter();

        Assert.True(ContentBuild.Run(scratch, log) is not null, log.ToString());
        Assert.Equal(0, Regenerator.Run(scratch, [], checkOnly: false, log));
        Assert.Equal(0, SandboxScenes.Run(scratch, log));

        var differences = FolderComparison.Differences(shipped, scratch);
        Assert.True(differences.Count == 0,
            $"regenerated content differs from the checked-in files: {string.Join(", ", differences)}. Regenerate with " +
            "`dotnet run --project tools/ContentBuilder`, then `dotnet run --project tools/AuthoringTool -- regenerate` and `-- sandboxes`, and commit the result.");
    }

    [Fact]
    public void ContentCheck_NamesAnEditedGeneratedFile_AndLeavesTheFolderAsItWas()
    {
        FolderComparison.CopyTree(Repository.Resources, scratch);
        var level = Path.Combine(scratch, "Levels", "Level03.json");
        // A trailing newline leaves the JSON valid, so only a comparison of the content can notice
        // it.
        File.AppendAllText(level, "\n");
        var edited = File.ReadAllBytes(level);
        var output = new StringWriter();

        Assert.Equal(1, ContentCheck.Run(scratch, output));

        Assert.Contains("Levels/Level03.json (changed): out of date", output.ToString());
        Assert.Equal(edited, File.ReadAllBytes(level));
        // The fresh writer keeps the first run's text out of the last assertion.
        Assert.Equal(0, ContentCheck.Run(Repository.Resources, output = new StringWriter()));
        Assert.Contains("content up to date", output.ToString());
    }
}
