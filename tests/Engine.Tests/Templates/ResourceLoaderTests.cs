/*
 * Registers a loader for the csv extension and checks loading through it. Resources.Load takes a
 * path without extension, the matching file goes to ParseCsv, and an exception thrown there comes
 * back as null plus a logged error.
 */
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

public sealed class CsvTable : Object
{
    public string[][] Rows = [];
    public string Path = "";
}

public class ResourceLoaderTests
{
    static CsvTable ParseCsv(ResourceFile file)
    {
        var text = file.ReadAllText();
        if (text.Contains('"')) throw new FormatException("quotes are not supported");
        // Dropping empty entries matters for the final newline: "a,b\n1,2\n" gives two rows, not a
        // third holding one empty cell.
        return new CsvTable { Name = file.Name, Path = file.Path, Rows = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(',')).ToArray() };
    }

    [Fact]
    public void RegisteredLoader_LoadsByExtension_AndItsFailureIsLoggedWithTheFile()
    {
        using var res = new TempResources().Write("Data/Table.csv", "a,b\n1,2\n").Write("Data/Bad.csv", "\"x\"").Write("Data/Notes.txt", "n");
        ResourceLoaders.Register<CsvTable>("csv", ParseCsv);

        var table = Resources.Load<CsvTable>("Data/Table");
        Assert.Equal(["1", "2"], table!.Rows[1]);
        Assert.Equal("Table", table.Name);
        Assert.Equal("Data/Table", table.Path);
        // Asking by the base type returns the same instance, so the file is not parsed into a
        // second table.
        Assert.Same(table, Resources.Load<Object>("Data/Table"));
        Assert.IsType<TextAsset>(Resources.Load<Object>("Data/Notes"));
        // The file exists but loads as a TextAsset, so the type mismatch gives null and the "no
        // CsvTable" error checked below.
        Assert.Null(Resources.Load<CsvTable>("Data/Notes"));

        Assert.Null(Resources.Load<CsvTable>("Data/Bad"));
        Assert.Contains(res.Errors, e => e.Contains("Data/Bad.csv") && e.Contains("quotes are not supported"));
        Assert.Contains(res.Errors, e => e.Contains("no CsvTable at 'Data/Notes'"));
    }
}
