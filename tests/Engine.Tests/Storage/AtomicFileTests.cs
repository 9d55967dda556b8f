using System.Text;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WriteAllText_ReplacesExistingFile_AsUtf8WithoutBom()
    {
        using var temp = new TempFolder();
        var path = temp.File("save.txt");
        File.WriteAllText(path, "old content that is longer than the new one");

        AtomicFile.WriteAllText(path, "关卡 2");

        Assert.Equal(Encoding.UTF8.GetBytes("关卡 2"), File.ReadAllBytes(path));
    }

    [Fact]
    public void FailureInTheMiddleOfAWrite_LeavesThePreviousFileAndNoTemporaryFile()
    {
        using var temp = new TempFolder();
        var path = temp.File("save.txt");
        File.WriteAllText(path, "previous save");

        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half of the new"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("previous save", File.ReadAllText(path));
        Assert.Equal(new[] { path }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void WriteAllText_CreatesMissingFolders()
    {
        using var temp = new TempFolder();
        var path = Path.Combine(temp.Path, "a", "b", "file.json");

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal("{}", File.ReadAllText(path));
    }
}
