using System.Text.Json;
using Engine.Desktop.Replay;
using Engine.Desktop.Tests.Support;
using Engine.Device;
using Engine.Hosting;

namespace Engine.Desktop.Tests.Robustness;

/// <summary>The game killed at random moments while it saves over and over: the save is always whole, and the next start leaves no temporary files.</summary>
public class KilledWhileSavingTests
{
    [Fact]
    public void KillsInTheMiddleOfSaves_NeverBreakTheSave_AndTheNextStartClearsTheLeftovers()
    {
        var data = HeadlessHost.CreateTempDataFolder();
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
        int leftovers = 0;

        // A kill lands inside a save only now and then: kill until one has (at least five times, at most thirty).
        for (int kill = 0; kill < 30 && (kill < 5 || leftovers == 0); kill++)
        {
            using var game = GameProcess.Start(["--headless", "--dev", "--replay", replay, "--data-dir", data]);
            var started = DateTime.UtcNow;
            // Once the level number climbs the game is saving back to back; then a kill at a random moment.
            int first = SavedLevel(save);
            while (SavedLevel(save) < first + 3 && DateTime.UtcNow - started < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
            Thread.Sleep(random.Next(0, 200));
            game.Kill(entireProcessTree: true);
            game.WaitForExit();

            leftovers += Directory.GetFiles(saveFolder, ".*.tmp").Length;
            var text = File.ReadAllText(save);
            using var record = JsonDocument.Parse(text); // never half a file
            Assert.True(record.RootElement.GetProperty("level").GetInt32() >= 1, $"after kill {kill + 1}: {text}");
        }

        Assert.True(leftovers > 0, "no kill landed inside a save: the test proved nothing");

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
