/*
 * Runs the built game as a child process with unusable arguments or paths and checks its exit code
 * and message. In these tests exit 1 means an option was given an empty value, 2 a path or scene
 * that cannot be used, and 3 progress that could not be saved. The temporary folders, pipe and
 * link must exist before the game starts, since it looks at them itself.
 */
using Engine.Desktop.Tests.Support;
using PullApart.Tests.Support;

namespace PullApart.Tests.CommandLine;

/// <summary>The built game given bad values: one clear line and a non-zero exit before anything runs, never a stack trace or a hang.</summary>
public class BadValuesProcessTests
{
    /// <summary>Each case: the arguments ({tmp} is a fresh temporary folder), the exit code, a piece of the message.</summary>
    public static TheoryData<string[], int, string> Cases => new()
    {
        { ["--replay", ""], 1, "--replay needs a value" },
        { ["--record", ""], 1, "--record needs a value" },
        { ["--data-dir", ""], 1, "--data-dir needs a value" },
        { ["--scene", "", "--dev"], 1, "--scene needs a value" },
        { ["--record", "{tmp}"], 2, "is a folder" },
        { ["--record", "{tmp}/missing/play.json"], 2, "does not exist" },
        { ["--replay", "{tmp}"], 2, "is a folder" },
        { ["--replay", "{tmp}/none.json"], 2, "no such file" },
        { ["--data-dir", "/etc/passwd"], 2, "is a file, not a folder" },
        { ["--data-dir", "/proc/nope"], 2, "the data folder /proc/nope cannot be used" },
        { ["--replay", "/dev/zero"], 2, "not a regular file but a character device" },
        { ["--replay", "{tmp}/fifo"], 2, "not a regular file but a FIFO" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadValue_IsOneClearLine_AndANonZeroExit(string[] args, int exit, string message)
    {
        // The pipe is made for all cases, though just one names it. Reading /dev/zero never ends
        // and opening a pipe without a writer blocks, so a game that failed to refuse them would
        // run into the timeout.
        using var tmp = new TempDataFolder();
        MakeFifo(Path.Combine(tmp, "fifo"));
        var result = GameProcess.Run(
            ["--headless", "--frames", "2", .. args.Select(a => a.Replace("{tmp}", tmp))], timeoutSeconds: 60);

        Assert.True(result.ExitCode == exit, $"exit {result.ExitCode}: {result.Error}{result.Output}");
        Assert.Contains(message, result.Error);
        Assert.DoesNotContain("   at ", result.Error + result.Output); // no stack trace
    }

    /// <summary>
    /// Unlike the bad arguments above, this start is valid: the obstacle is met only on saving, and
    /// the exit code must still tell the caller that progress was lost.
    /// </summary>
    [Fact]
    public void AHeadlessRun_ThatCouldNeverSave_EndsWithExit3_NamingTheSaveFile()
    {
        using var data = new TempDataFolder();
        var save = Path.Combine(data, "GitIgnore", "SaveData", "user_data.txt");
        Directory.CreateDirectory(save); // a folder where the save file should be

        var result = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data], timeoutSeconds: 60);

        Assert.True(result.ExitCode == 3, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"the progress could not be saved to {save}", result.Error);
    }

    [Fact]
    public void ASceneLinkedFromOutsideTheResources_IsRefused()
    {
        using var dataFolder = new TempDataFolder();
        var outside = Path.Combine(dataFolder, "Scene.json");
        File.WriteAllText(outside, """{ "objects": [ { "id": 1, "name": "Outside" } ] }""");
        // The link goes into the resources folder beside the test binaries, which other tests may
        // use too; the random name avoids clashes, and the finally block removes the link even
        // when an assertion fails. Deleting it leaves the target alone.
        var name = "LinkedScene" + Guid.NewGuid().ToString("N");
        var link = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", name + ".json");
        File.CreateSymbolicLink(link, outside);
        try
        {
            var result = GameProcess.Run(["--headless", "--dev", "--frames", "2", "--scene", name], timeoutSeconds: 60);
            Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Error}");
            Assert.Contains("leads out of the resources folder", result.Output + result.Error);
        }
        finally { File.Delete(link); }
    }

    static void MakeFifo(string path)
    {
        // Waiting matters: the game must not start before the pipe exists.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }
}
