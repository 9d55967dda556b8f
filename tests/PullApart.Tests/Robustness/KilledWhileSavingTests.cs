using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Engine.Desktop.Tests.Support;
using Engine.Device;
using Engine.Replay;
using PullApart.Tests.Support;

namespace PullApart.Tests.Robustness;

/// <summary>The game killed in the middle of its saves: the save is always whole, and the next start leaves no temporary files.</summary>
public class KilledWhileSavingTests
{
    const int SigKill = 9, SigCont = 18, SigStop = 19;

    [DllImport("libc", EntryPoint = "kill")]
    static extern int Signal(int pid, int signal);

    [Fact]
    public void KillsInTheMiddleOfSaves_NeverBreakTheSave_AndTheNextStartClearsTheLeftovers()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var data = new TempDataFolder();
        var saveFolder = Path.Combine(data, "GitIgnore", "SaveData");
        var save = Path.Combine(saveFolder, "user_data.txt");
        // In development builds F moves to the next level and saves: pressed every other frame, the game saves
        // about thirty times a second of play, far more often headless.
        var frames = Enumerable.Range(0, 20000)
            .Select(f => new RecordedFrame(1f / 60f, 100, 100, false, f % 2 == 0 ? [KeyCode.F] : Array.Empty<KeyCode>()))
            .ToArray();
        var replay = Path.Combine(data, "saves.json");
        new InputRecording(InputRecording.CurrentVersion, frames, new RecordedScreen(1080, 1920)).Save(replay);
        var random = new Random(11);

        for (int kill = 0; kill < 5; kill++)
        {
            using var game = GameProcess.Start(["--headless", "--dev", "--replay", replay, "--data-dir", data]);
            var started = Stopwatch.StartNew();
            int first = SavedLevel(save);
            while (SavedLevel(save) < first + 3 && started.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);

            // Freeze the game at random moments until one finds it inside a save (its temporary file written, not
            // yet renamed), and kill it there: the worst moment for the file.
            bool insideASave = false;
            while (!insideASave && started.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited)
            {
                Thread.Sleep(random.Next(0, 3));
                Signal(game.Id, SigStop);
                insideASave = Directory.GetFiles(saveFolder, ".user_data.txt.*.tmp").Any(t => t.Contains($".{game.Id}."));
                if (!insideASave) Signal(game.Id, SigCont);
            }
            Signal(game.Id, SigKill);
            game.WaitForExit();
            Assert.True(insideASave, $"kill {kill + 1} never caught the game inside a save");

            var text = File.ReadAllText(save);
            using var record = JsonDocument.Parse(text); // never half a file
            Assert.True(record.RootElement.GetProperty("level").GetInt32() >= 1, $"after kill {kill + 1}: {text}");
        }

        var result = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", data], timeoutSeconds: 60);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Empty(Directory.GetFiles(saveFolder, ".*.tmp"));
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
        Assert.Empty(Directory.GetFiles(saveFolder, "*.corrupt*"));
    }

    static int SavedLevel(string save)
    {
        try
        {
            using var record = JsonDocument.Parse(File.ReadAllText(save));
            return record.RootElement.GetProperty("level").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { return 0; }
    }
}
