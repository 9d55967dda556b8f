/*
 * Checks the log file: how entries become lines, how full files are rotated, and who may read
 * them. A LogFile can be attached to a LogHub and write its entries, or be given lines directly.
 * The tests then read the logs folder below the folder it was given.
 */
using Engine.Core;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class LogFileTests
{
    [Fact]
    public void Entries_AreWrittenAsLines_WithStackTracesOfErrorsIndented()
    {
        using var temp = new TempFolder();
        var log = new LogHub();
        // Leaving this block closes the file and ends its link to the hub, so the entry written
        // afterwards must not appear.
        using (var file = new LogFile(temp.Path))
        {
            file.Attach(log);
            log.Write(LogType.Log, "[MainManager.CoStartLevel] Level:3");
            log.Write(LogType.Error, "broken", stackTrace: "at A()\nat B()");
        }
        log.Write(LogType.Log, "after dispose");

        var lines = File.ReadAllLines(Path.Combine(temp.Path, "logs", "game.log"));
        // One line for the plain entry, one for the error and two for its stack trace.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" [Log] [MainManager.CoStartLevel] Level:3", lines[0]);
        Assert.EndsWith(" [Error] broken", lines[1]);
        Assert.Equal(["    at A()", "    at B()"], lines[2..]);
    }

    [Fact]
    public void FullFile_IsRotated_KeepingTheNewestOldFiles()
    {
        using var temp = new TempFolder();
        using var file = new LogFile(temp.Path, maxBytes: 10, keepFiles: 3);
        // Five lines fill five files in turn. The newest, 5, ends in game.log.1 and 3 in
        // game.log.3, while 1 and 2 are dropped. No game.log remains, because a file is moved away
        // as soon as it is full.
        for (int i = 1; i <= 5; i++) file.WriteLine($"line {i:D5}"); // each line alone fills the file

        var logs = Path.Combine(temp.Path, "logs");
        Assert.Equal(["game.log.1", "game.log.2", "game.log.3"], Directory.GetFiles(logs).Select(Path.GetFileName).Order());
        Assert.Equal("line 00005\n", File.ReadAllText(Path.Combine(logs, "game.log.1")));
        Assert.Equal("line 00003\n", File.ReadAllText(Path.Combine(logs, "game.log.3")));
    }

    [Fact]
    public void TheLog_IsReadableByThePlayerOnly()
    {
        if (OperatingSystem.IsWindows()) return;
        using var temp = new TempFolder();
        using (var file = new LogFile(temp.Path)) file.WriteLine("AdId: 6e04890144b4416aab9eecd12893c092");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(temp.Path, "logs", "game.log")));
    }
}
