/*
 * Runs DesktopLauncher headless inside the test process and judges it by its exit code, its error
 * text and the files left in a temporary data folder. Launch swaps in a scene loader, so no scene
 * files are needed; loaders passed by the tests also record what the engine reports while the
 * scene loads. Where a replay is needed, the test saves a recording first and hands its path to
 * the launcher.
 */
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Desktop.Tests.Support;
using Engine.Device;
using Engine.Hosting;
using Engine.Replay;
using Engine.Storage;

namespace Engine.Desktop.Tests.Hosting;

public class DesktopLauncherTests
{
    /// <summary>
    /// Leaves evidence in the preferences: "frames" is overwritten on each update, so the last
    /// frame's count remains, and "quit" is there only if the quit callback ran before the
    /// preferences were written out.
    /// </summary>
    sealed class SavesOnQuit : Behaviour
    {
        protected override void Update() => PlayerPrefs.SetInt("frames", Time.FrameCount);
        protected override void OnApplicationQuit() => PlayerPrefs.SetString("quit", "clean");
    }

    /// <summary>
    /// Without a loader of its own, a test gets one that ignores the scene path, adds the saver and
    /// returns true. Returning false means the scene could not be opened.
    /// </summary>
    static (int Exit, string Error) Launch(LaunchOptions options, Func<Runtime, string, bool>? loadScene = null)
    {
        var error = new StringWriter();
        var launcher = new DesktopLauncher
        {
            LoadScene = loadScene ?? ((_, _) => { new GameObject("saver").AddComponent<SavesOnQuit>(); return true; }),
            Error = error,
        };
        // Tuple items are evaluated left to right, so the error text is read only after the run
        // has ended.
        return (launcher.Run(options), error.ToString());
    }

    [Fact]
    public void AHeadlessRun_PlaysItsFrames_QuitsCleanly_AndLeavesPreferencesAndLogOnDisk()
    {
        using var data = new TempDataFolder();
        var record = Path.Combine(data, "run.json");
        var (exit, error) = Launch(new LaunchOptions { Headless = true, Frames = 12, ScenePath = "Any", DataFolder = data, RecordPath = record });

        Assert.Equal(0, exit);
        Assert.Equal("", error);
        var prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        Assert.Contains("clean", prefs);
        Assert.Contains("12", prefs);
        Assert.True(File.Exists(Path.Combine(data, "logs", "game.log")));
        var recording = InputRecording.Load(record);
        Assert.Equal(12, recording.Frames.Count);
        // The options name no screen size, so 540 × 960 is what a headless run starts with.
        Assert.Equal(new RecordedScreen(540, 960), recording.Screen);
    }

    [Fact]
    public void TheSceneSeesTheFirstFramesScreen_WhileItLoads()
    {
        using var data = new TempDataFolder();
        var seen = new List<(int, int)>();
        // Reads the static screen size during loading, before any frame is played, so a size
        // applied only with the first frame would be caught.
        bool Load(Runtime runtime, string path)
        {
            seen.Add((Engine.Rendering.Screen.Width, Engine.Rendering.Screen.Height));
            return true;
        }
        Launch(new LaunchOptions { Headless = true, Frames = 1, ScenePath = "Any", DataFolder = data }, Load);

        var replay = Path.Combine(data, "replay.json");
        // The recorded 720 × 1280 differs from the 540 × 960 of the first launch, so the second
        // entry in the list proves the replay's size was used.
        new InputRecording(InputRecording.CurrentVersion, [new RecordedFrame(0.02f, 0, 0, false, [])], new RecordedScreen(720, 1280)).Save(replay);
        Launch(new LaunchOptions { Headless = true, ScenePath = "Any", DataFolder = data, ReplayPath = replay }, Load);

        Assert.Equal([(540, 960), (720, 1280)], seen);
    }

    [Fact]
    public void AReplaysDeviceFacts_AreInPlaceWhileTheSceneLoads()
    {
        using var data = new TempDataFolder();
        var replay = Path.Combine(data, "replay.json");
        new InputRecording(InputRecording.CurrentVersion, [new RecordedFrame(0.02f, 0, 0, false, [])], new RecordedScreen(720, 1280),
            new RecordedDevice("en-US", "US", Engine.Device.SystemLanguage.English, Engine.Device.NetworkReachability.NotReachable, 300f)).Save(replay);
        string? seen = null;
        bool Load(Runtime runtime, string path)
        {
            // Joins facts read through the static Application, the device service and Screen, so
            // one that arrives late through any of these routes changes the string.
            seen = $"{Engine.Core.Application.SystemLanguage} {runtime.GetSystem<Engine.Device.DeviceServices>().Locale.CountryCode} "
                + $"{Engine.Core.Application.InternetReachability} {Engine.Rendering.Screen.Dpi}";
            return true;
        }
        Launch(new LaunchOptions { Headless = true, ScenePath = "Any", DataFolder = data, ReplayPath = replay }, Load);
        Assert.Equal("English US NotReachable 300", seen);
    }

    [Fact]
    public void ProblemsBeforeTheFirstFrame_AreOneClearLine_AndExitCode2()
    {
        using var data = new TempDataFolder();
        var (exit, error) = Launch(new LaunchOptions { Headless = true, Frames = 1, ScenePath = "Scenes/Nowhere", DataFolder = data },
            (_, _) => false);
        Assert.Equal(2, exit);
        Assert.Contains("error: the scene \"Scenes/Nowhere\" could not be opened", error);

        var broken = Path.Combine(data, "broken.json");
        // The JSON stops inside the frames array. The default loader would succeed, so this exit
        // code comes from the recording alone.
        File.WriteAllText(broken, "{ \"version\": 1, \"frames\": [ ");
        (exit, error) = Launch(new LaunchOptions { Headless = true, ScenePath = "Any", DataFolder = data, ReplayPath = broken });
        Assert.Equal(2, exit);
        Assert.Contains($"error: the input recording {broken} is not a valid input recording", error);
    }
}
