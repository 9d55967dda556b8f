/*
 * Plants a named pipe, a link to an endless device or an oversized file where the game expects its
 * save or its preferences, then reads it through the normal loading calls. The read runs in a task
 * raced against a ten-second delay, so a read that blocks fails the test instead of hanging the
 * run. Afterwards the result must be a default, the log must name the path, and a .corrupt entry
 * must stand beside it.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;

namespace Game.Tests.Robustness;

/// <summary>A save or preference file that is not a plain file of a sane size: never a hang or a flood of memory.</summary>
public class NonRegularFileTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "save", "fifo" }, { "save", "link to /dev/zero" }, { "save", "too large" },
        { "prefs", "fifo" }, { "prefs", "link to /dev/zero" }, { "prefs", "too large" },
    };

    static void Make(string path, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                // SetLength sets the size without writing any content; one byte past MaxFileBytes
                // is the smallest length over that limit.
                using (var file = File.Create(path)) file.SetLength(PlayerPrefsStore.MaxFileBytes + 1);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task ANonRegularFile_IsNotRead_IsMovedAside_AndTheGameStartsFromDefaults(string which, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var host = new HeadlessHost();
        var data = Application.PersistentDataPath;
        var path = which == "save"
            ? Path.Combine(data, "GitIgnore", "SaveData", "user_data.txt")
            : Path.Combine(data, PlayerPrefsStore.FileName);
        Make(path, kind);

        var load = Task.Run(() =>
        {
            // The task runs on another thread, so it makes the host's runtime current there and
            // releases it even when the read throws.
            host.Runtime.MakeCurrent();
            try
            {
                if (which == "save") return UserData.Load().level;
                // The fallback of 1 equals the level a default save has, so both branches share
                // one expected result.
                return PlayerPrefs.GetInt("anything", 1);
            }
            finally { host.Runtime.ReleaseCurrent(); }
        });
        bool ended = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))) == load;
        Assert.True(ended, $"reading a {kind} as the {which} file did not end");
        Assert.Equal(1, await load);
        Assert.Contains(host.Log.Recent, e => e.Type >= LogType.Warning && e.Message.Contains(path));
        Assert.True(File.Exists(path + ".corrupt") || new FileInfo(path + ".corrupt").LinkTarget is not null, "the file was not moved aside");
    }
}
