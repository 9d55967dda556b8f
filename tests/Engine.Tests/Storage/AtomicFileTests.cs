/*
 * Checks that files are replaced as a whole or not at all, and that what interrupted writes leave
 * behind is cleared up. The tests write through AtomicFile into a temporary folder, then look at
 * the bytes, the folder listing and the file mode. The cleanup tests place files under various
 * names and check which of them a sweep removes.
 */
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
        // The old text is longer on purpose, so writing over it without shortening the file would
        // leave a tail.
        File.WriteAllText(path, "old content that is longer than the new one");

        AtomicFile.WriteAllText(path, "关卡 2");

        // Comparing bytes also catches a byte order mark, which reading as text would hide.
        Assert.Equal(Encoding.UTF8.GetBytes("关卡 2"), File.ReadAllBytes(path));
    }

    [Fact]
    public void FailureInTheMiddleOfAWrite_LeavesThePreviousFileAndNoTemporaryFile()
    {
        using var temp = new TempFolder();
        var path = temp.File("save.txt");
        File.WriteAllText(path, "previous save");

        // The writer fails after part of the data has gone into the stream, as on a full disk. The
        // same exception must reach the caller.
        var failure = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half of the new"u8);
            throw new IOException("disk full");
        }));

        Assert.Equal("disk full", failure.Message);
        Assert.Equal("previous save", File.ReadAllText(path));
        // Listing the folder shows both that the old file is still there and that no partial file
        // is left beside it.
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

    /// <summary>Leftovers of writes: which ones a start removes (true) and which it keeps (false).</summary>
    public static TheoryData<string, bool> Leftovers()
    {
        // The test's own process stands for a writer that is still running, so its id in a file
        // name must protect that file.
        using var alive = System.Diagnostics.Process.GetCurrentProcess();
        return new()
        {
            { ".user_data.txt.0123456789abcdef0123456789abcdef.tmp", true },          // an older build's, no writer recorded
            { ".user_data.txt.999999999.0123456789abcdef0123456789abcdef.tmp", true }, // its writer no longer runs
            { $".user_data.txt.{alive.Id}.0123456789abcdef0123456789abcdef.tmp", false }, // a running process's write in progress
            { ".hidden.tmp", false },                                                  // not one of ours
            { "user_data.txt", false },
        };
    }

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void RemoveStaleTemporaryFiles_RemovesOnlyTheLeftoversOfWritesThatCannotFinish(string name, bool removed)
    {
        using var temp = new TempFolder();
        // The leftover lies two folders below the one passed in, so the sweep has to search
        // subfolders.
        var nested = Path.Combine(temp.Path, "GitIgnore", "SaveData");
        Directory.CreateDirectory(nested);
        File.WriteAllText(Path.Combine(nested, name), "half");

        Assert.Equal(removed ? 1 : 0, AtomicFile.RemoveStaleTemporaryFiles(temp.Path));
        Assert.Equal(!removed, File.Exists(Path.Combine(nested, name)));
    }

    [Fact]
    public void AWrittenFile_IsReadableAndWritableByItsOwnerOnly()
    {
        // Unix file modes do not exist on Windows.
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        // The file already exists with default permissions, so the write must set the narrow mode
        // and not carry over the old one.
        File.WriteAllText(path, "world-readable before");

        AtomicFile.WriteAllText(path, "{}");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
