/*
 * Checks that a recorded session of input can be saved, loaded and replayed with the same outcome,
 * and that unusable recordings are refused with a helpful message. A scripted driver feeds frames
 * to a headless run, where a journal component folds what it sees into a sum and a list of events.
 * The round trip runs this twice through the same helper, once recording and once from the loaded
 * file, and compares the two journals. The rejection tests only load files, without running any
 * frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Desktop.Replay;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Desktop.Tests.Replay;

public class InputRecordingTests
{
    /// <summary>Integrates pointer, keys and time into a running sum, and notes each press, so any difference in replay shows.</summary>
    sealed class InputJournal : Behaviour
    {
        public readonly List<string> Events = new();
        public double Sum;
        int screenWidth;

        protected override void Update()
        {
            // The remembered width starts at 0, so the first frame notes its screen as well; after
            // that only a change of width does.
            if (Screen.Width != screenWidth) Events.Add($"screen {Time.FrameCount} {Screen.Width}×{Screen.Height}");
            screenWidth = Screen.Width;
            var p = Engine.Device.Input.MousePosition;
            // X weighs three times as much as Y, so swapped coordinates change the sum, and the
            // time step scales both, so a different frame time shows too.
            Sum += (p.X * 3 + p.Y) * Time.DeltaTime + (Engine.Device.Input.GetKey(KeyCode.Space) ? 1 : 0);
            if (Engine.Device.Input.GetMouseButtonDown(0)) Events.Add($"down {Time.FrameCount} {p.X},{p.Y}");
            if (Engine.Device.Input.GetKeyUp(KeyCode.Space)) Events.Add($"space up {Time.FrameCount}");
        }
    }

    /// <summary>Irregular frame times and scripted input, as a live session would produce; the game's screen grows at frame 31.</summary>
    sealed class ScriptedDriver(int frames) : IFrameDriver
    {
        /// <summary>
        /// Frames count from 1, and null after the last one ends the run. The periods 7, 11, 13 and
        /// 5 differ so that keys, button and time steps drift against each other: Space, for
        /// example, is held in frames 7 to 9 and comes up in frame 10.
        /// </summary>
        public FrameInput? NextFrame(int frame, FrameInput measured)
        {
            if (frame > frames) return null;
            var keys = new HashSet<KeyCode>();
            if (frame % 7 < 3) keys.Add(KeyCode.Space);
            if (frame % 11 == 0) keys.Add(KeyCode.A);
            var pointer = new Vector2(frame * 3.25f, 900 - frame * 1.5f);
            var screen = frame <= 30 ? (540, 960) : (1080, 1920);
            return new FrameInput(0.01f + frame % 5 * 0.0037f, new InputSnapshot(pointer, frame % 13 > 8, keys), screen);
        }
    }

    /// <summary>
    /// The runtime is made current before the journal's object is created, since that object is not
    /// handed a runtime, and is released afterwards so that the next play starts with its own.
    /// </summary>
    static (double Sum, List<string> Events, int Frames) Play(IFrameDriver driver, int? maxFrames = null)
    {
        var runtime = new Runtime();
        runtime.MakeCurrent();
        var journal = new GameObject("journal").AddComponent<InputJournal>();
        var runner = new HeadlessRunner(runtime, 1f / 60f);
        runner.Run(driver, maxFrames);
        runtime.ReleaseCurrent();
        return (journal.Sum, journal.Events, runner.FramesRun);
    }

    [Fact]
    public void ARecordedPlay_SavedAndLoaded_ReplaysExactly_AndEndsWithTheRecording()
    {
        var recorder = new RecordingFrameDriver(new ScriptedDriver(90));
        var live = Play(recorder);
        string path = Path.Combine(HeadlessHost.CreateTempDataFolder(), "play.json");
        recorder.ToRecording().Save(path);

        var loaded = InputRecording.Load(path);
        // The cap lies far above the 90 recorded frames, so a replay that failed to stop by itself
        // would show up as a wrong frame count.
        var replayed = Play(new ReplayFrameDriver(loaded), maxFrames: 1000);

        Assert.Equal(new RecordedScreen(540, 960), loaded.Screen);
        // Index 30 is frame 31, where the size changes. The starting size sits on the recording
        // itself, so just this one frame carries a screen.
        Assert.Equal(new RecordedScreen(1080, 1920), loaded.Frames[30].Screen);
        Assert.Single(loaded.Frames, f => f.Screen is not null);
        Assert.Contains("screen 31 1080×1920", live.Events);
        Assert.Equal(90, replayed.Frames);
        Assert.NotEmpty(live.Events);
        Assert.Equal(live.Events, replayed.Events);
        // Compared without a tolerance: time steps and pointer positions must come through the
        // file exactly.
        Assert.Equal(live.Sum, replayed.Sum);
    }

    /// <summary>
    /// Each row pairs a broken file with a fragment its message must contain. Messages count frames
    /// from 1 ("frame 1"), while JSON paths count from 0 ("frames[0]").
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not a valid input recording")]
    [InlineData("""{"version":1}""", "frames")]
    [InlineData("""{"version":2,"frames":[{"dt":0.016,"x":0,"y":0,"down":false,"keys":[]}]}""", "version 2")]
    [InlineData("""{"version":1,"frames":[]}""", "no frames")]
    [InlineData("""{"version":1,"frames":[{"dt":-1,"x":0,"y":0,"down":false,"keys":[]}]}""", "frame 1 has an invalid time step")]
    [InlineData("""{"version":1,"frames":[{"dt":0.016,"x":0,"y":0,"down":false,"keys":["Hyper"]}]}""", "frames[0].keys[0]")]
    [InlineData("""{"version":1,"frames":[{"dt":0.016,"x":0,"y":0,"down":false}]}""", "keys")]
    [InlineData("""{"version":1,"frames":[{"dt":0.016,"x":0,"y":0,"down":false,"keys":[],"z":1}]}""", "z")]
    [InlineData("""{"version":1,"screen":{"width":0,"height":960},"frames":[{"dt":0.016,"x":0,"y":0,"down":false,"keys":[]}]}""", "screen size")]
    public void BrokenRecordings_AreRejected_SayingWhatIsWrong(string json, string problem)
    {
        string path = Path.Combine(HeadlessHost.CreateTempDataFolder(), "broken.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AMissingRecording_IsAClearError()
    {
        // The temporary folder is new, so the file cannot exist; the failure must arrive as the
        // recording's own exception type.
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Load(Path.Combine(HeadlessHost.CreateTempDataFolder(), "none.json")));
        Assert.Contains("cannot be read", e.Message);
    }
}
