namespace ContentBuilder;

/// <summary>
/// Builds the content into a scratch copy of a resources folder and reports every file the build would change,
/// writing nothing into the folder itself: a check that the stored content is what the builders make now.
/// </summary>
public static class ContentCheck
{
    /// <summary>0 when the stored content is up to date, 1 when a file differs (each is named), 2 when the build failed.</summary>
    public static int Run(string resourcesRoot, TextWriter output)
    {
        var scratch = Directory.CreateTempSubdirectory("content-check-").FullName;
        try
        {
            FolderComparison.CopyTree(resourcesRoot, scratch);
            if (ContentBuild.Run(scratch, output, quiet: true) is not { } build) return 2;
            var differences = FolderComparison.Differences(resourcesRoot, scratch);
            foreach (var difference in differences) output.WriteLine($"{difference}: out of date");
            output.WriteLine(differences.Count == 0
                ? $"content up to date ({build.Produced.Count} files built)"
                : $"{differences.Count} of the content files differ from what the builders make; run: dotnet run --project tools/ContentBuilder");
            return differences.Count == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
