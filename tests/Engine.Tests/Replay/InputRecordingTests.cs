/*
 * Checks that a play session can be recorded, saved as JSON, loaded and replayed with the same
 * result, and that damaged recordings fail with one kind of error. The main test runs a scripted
 * driver inside a recording driver, then feeds the saved file to a replay driver in a fresh
 * headless host. A journal component in each run turns input and time into a sum and an event
 * list, and the two runs must match exactly. The other tests feed broken, oversized or randomly
 * damaged text to the loader, or off-screen pointers to the replay driver.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Replay;
using Engine.Tests.Storage;

namespace Engine.Tests.Replay;

public class InputRecordingTests
{
    /// <summary>Integrates pointer, keys and time into a running sum, and notes each press, so any difference in replay shows.</summary>
    sealed class InputJournal : Behaviour
    {
        public readonly List<string> Events = new();
        public double Sum;
        /// <summary>
        /// Starts at 0, so the first frame with a real width is noted as a screen change too.
        /// </summary>
        int screenWidth;

        protected override void Update()
        {
            if (Screen.Width != screenWidth) Events.Add($"screen {Time.FrameCount} {Screen.Width}×{Screen.Height}");
            screenWidth = Screen.Width;
            var p = Engine.Device.Input.MousePosition;
            // X and Y carry different weights, so swapped or shifted coordinates change the sum.
            // Multiplying by the frame time ties each position to the frame it was played in.
            Sum += (p.X * 3 + p.Y) * Time.DeltaTime + (Engine.Device.Input.GetKey(KeyCode.Space) ? 1 : 0);
            if (Engine.Device.Input.GetMouseButtonDown(0)) Events.Add($"down {Time.FrameCount} {p.X},{p.Y}");
            if (Engine.Device.Input.GetKeyUp(KeyCode.Space)) Events.Add($"space up {Time.FrameCount}");
        }
    }

    /// <summary>Irregular frame times and scripted input, as a live session would produce; the game's screen grows at frame 31.</summary>
    sealed class ScriptedDriver(int frames) : IFrameDriver
    {
        /// <summary>
        /// Each value depends on the frame number alone, so the script is repeatable. The measured
        /// input is ignored.
        /// </summary>
        public FrameInput? NextFrame(int frame, FrameInput measured)
        {
            // Null ends the run. Frame numbers start at 1, so exactly the requested number of
            // frames is played.
            if (frame > frames) return null;
            var keys = new HashSet<KeyCode>();
            // Space is held for remainders 0 to 2 and released at 3, so the first releases fall on
            // frames 3 and 10.
            if (frame % 7 < 3) keys.Add(KeyCode.Space);
            if (frame % 11 == 0) keys.Add(KeyCode.A);
            // Over 90 frames the pointer moves from (3.25, 898.5) to (292.5, 765). That stays
            // inside the 540×960 screen, so keeping it on the screen in replay cannot alter it.
            var pointer = new Vector2(frame * 3.25f, 900 - frame * 1.5f);
            var screen = frame <= 30 ? (540, 960) : (1080, 1920);
            // Frame times cycle through five values from 0.01 to 0.0248 seconds. The button is
            // down for remainders 9 to 12 of 13, so presses begin at frames 9, 22, 35 and so on.
            return new FrameInput(0.01f + frame % 5 * 0.0037f, new InputSnapshot(pointer, frame % 13 > 8, keys), screen);
        }
    }

    /// <summary>
    /// Runs one session in its own host, so live play and replay share no state. The results are
    /// taken from the journal before the host is disposed on return.
    /// </summary>
    static (double Sum, List<string> Events, int Frames) Play(IFrameDriver driver, int? maxFrames = null)
    {
        using var host = new HeadlessHost();
        var journal = new GameObject("journal").AddComponent<InputJournal>();
        host.Run(driver, maxFrames);
        return (journal.Sum, journal.Events, host.FramesRun);
    }

    [Fact]
    public void ARecordedPlay_SavedAndLoaded_ReplaysExactly_AndEndsWithTheRecording()
    {
        var recorder = new RecordingFrameDriver(new ScriptedDriver(90));
        var live = Play(recorder);
        using var dataFolder = new TempFolder();
        string path = dataFolder.File("play.json");
        recorder.ToRecording().Save(path);

        var loaded = InputRecording.Load(path);
        // The cap of 1000 lies far above the 90 recorded frames. A replay that did not stop by
        // itself would run on to the cap and fail the frame count below.
        var replayed = Play(new ReplayFrameDriver(loaded), maxFrames: 1000);

        Assert.Equal(new RecordedScreen(540, 960), loaded.Screen);
        // The list counts from 0 and frames from 1, so index 30 is frame 31, where the screen
        // grows. Frames without a change store no screen, which leaves one entry in the whole
        // list.
        Assert.Equal(new RecordedScreen(1080, 1920), loaded.Frames[30].Screen);
        Assert.Single(loaded.Frames, f => f.Screen is not null);
        Assert.Contains("screen 31 1080×1920", live.Events);
        Assert.Equal(90, replayed.Frames);
        Assert.NotEmpty(live.Events);
        Assert.Equal(live.Events, replayed.Events);
        // The sums are compared without a tolerance, so each float must come back from the JSON
        // bit for bit.
        Assert.Equal(live.Sum, replayed.Sum);
    }

    /// <summary>
    /// Each row breaks one thing. Problems found in the values count frames from 1 ("frame 1"),
    /// while JSON paths count from 0 ("frames[0].keys[0]"). The pointer at 1e38 still fits a float,
    /// so it takes a range check to refuse it.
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
    [InlineData("""{"version":1,"frames":[{"dt":0.016,"x":1e38,"y":0,"down":true,"keys":[]}]}""", "frame 1 has the pointer far off any screen")]
    [InlineData("""{"version":1,"screen":{"width":2000000000,"height":1920},"frames":[{"dt":0.016,"x":0,"y":0,"down":false,"keys":[]}]}""", "impossible screen size")]
    [InlineData("""{"version":1,"frames":[{"dt":0.016,"x":0,"y":0,"down":false,"keys":[],"screen":{"width":1080,"height":99999}}]}""", "frame 1 has an impossible screen size")]
    public void BrokenRecordings_AreRejected_SayingWhatIsWrong(string json, string problem)
    {
        using var dataFolder = new TempFolder();
        string path = dataFolder.File("broken.json");
        File.WriteAllText(path, json);
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AMissingRecording_IsAClearError()
    {
        using var dataFolder = new TempFolder();
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Load(dataFolder.File("none.json")));
        Assert.Contains("cannot be read", e.Message);
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("member")]
    public void AParseError_QuotesAShortExcerpt_NotTheWholeDamagedText(string where)
    {
        // The junk is far longer than the 400 characters allowed for the message, so quoting it
        // whole fails the test. It is placed once as a key value and once as a member name, as the
        // two can be reported in different ways.
        var junk = new string('B', 30_000);
        var json = where == "keys"
            ? $$"""{"version":1,"frames":[{"dt":0.016,"x":1,"y":1,"down":false,"keys":["{{junk}}"]}]}"""
            : $$"""{"version":1,"frames":[{"dt":0.016,"x":1,"y":1,"down":false,"keys":[],"{{junk}}":1}]}""";
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(json, "damaged.json"));
        Assert.True(e.Message.Length < 400, $"the message is {e.Message.Length} characters long");
        Assert.Contains("damaged.json", e.Message);
    }

    [Fact]
    public void AReplayedPointerOffTheScreen_IsKeptOnTheScreen()
    {
        // The first frame lies left of the screen and beyond its height, so -500 becomes 0 and
        // 50,000 becomes 960. The second frame is inside and must pass unchanged.
        var recording = new InputRecording(InputRecording.CurrentVersion,
            [new RecordedFrame(0.02f, -500f, 50_000f, true, []), new RecordedFrame(0.02f, 300f, 200f, true, [])], new RecordedScreen(540, 960));
        var driver = new ReplayFrameDriver(recording);
        var measured = new FrameInput(0.02f, InputSnapshot.Idle, (540, 960));

        Assert.Equal(new Vector2(0f, 960f), driver.NextFrame(1, measured)!.Value.Input.PointerPosition);
        Assert.Equal(new Vector2(300f, 200f), driver.NextFrame(2, measured)!.Value.Input.PointerPosition);
    }

    /// <summary>Random damage to a valid recording either reads as a valid recording or fails with the recording's own error.</summary>
    [FsCheck.Xunit.Property(MaxTest = 300)]
    public void DamagedRecordings_ReadOrFailCleanly(int[] edits)
    {
        var text = new InputRecording(InputRecording.CurrentVersion,
            [new RecordedFrame(0.016f, 10f, 20f, true, [KeyCode.Space], new RecordedScreen(540, 960)), new RecordedFrame(0.02f, 30f, 40f, false, [])],
            new RecordedScreen(1080, 1920)).ToJson();
        string[] tokens = ["{", "}", "[", "]", ",", ":", "\"", "null", "1e38", "-1", "NaN", "\"Space\"", "99999", "\"screen\"", "true"];
        // Edits are read in pairs, position then action, and an odd last number is ignored. The
        // length check stops the loop once the text is empty, where the remainder below would
        // divide by zero.
        for (int i = 0; i + 1 < edits.Length && text.Length > 0; i += 2)
        {
            // The cast to uint keeps the index in range for negative numbers. With a text of 100
            // characters, -1 becomes 4294967295 and gives position 95.
            int at = (int)((uint)edits[i] % (uint)text.Length);
            // There is one more choice than there are tokens. Values 0 to 14 insert that token,
            // and 15 removes one character.
            int what = (int)((uint)edits[i + 1] % (uint)(tokens.Length + 1));
            text = what == tokens.Length ? text.Remove(at, 1) : text.Insert(at, tokens[what]);
        }
        try
        {
            var recording = InputRecording.Parse(text, "fuzz.json");
            // A text that still parses must hold usable numbers. A NaN pointer fails as well,
            // since comparisons with NaN are false.
            Assert.All(recording.Frames, f => Assert.True(MathF.Abs(f.PointerX) <= InputRecording.MaxPointerOffset && float.IsFinite(f.FrameTime)));
        }
        catch (InputRecordingException) { }
    }
}
