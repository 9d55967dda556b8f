/*
 * Checks that a recording carries the facts of the device it was made on, and that a replay puts
 * them in place of the replaying machine's own. One helper records eight frames on a simulated
 * machine whose network drops on the way. The main test replays them on a host with another
 * locale, network state and screen density, and compares what a journal component saw in both
 * runs. Device facts must be applied before the journal is added, because it reads locale and
 * density as it wakes. The remaining tests cover recordings with no facts, with some of them, and
 * with impossible ones.
 */
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Replay;

namespace Engine.Tests.Replay;

public class RecordedDeviceTests
{
    /// <summary>Notes what the game would read of the device: the country and density as it wakes, the network each frame.</summary>
    sealed class DeviceJournal : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Null differs from any real state, so the first frame is noted even if the network never
        /// changes.
        /// </summary>
        NetworkReachability? last;

        protected override void Awake() =>
            Events.Add($"woke {Application.SystemLanguage} {Runtime.Current!.GetSystem<DeviceServices>().Locale.CountryCode} {Screen.Dpi}");

        protected override void Update()
        {
            var now = Application.InternetReachability;
            if (now != last) Events.Add($"net {Time.FrameCount} {now}");
            last = now;
        }
    }

    /// <summary>A machine in the United States at 96 dpi whose network drops at frame 5.</summary>
    static (List<string> Events, InputRecording Recording) Record()
    {
        // The locale and network are set before the journal and the recorder exist, so both start
        // from the same facts.
        using var host = new HeadlessHost();
        var device = host.Runtime.GetSystem<DeviceServices>();
        device.Locale = UserLocale.FromPosix("en_US.UTF-8")!;
        var network = new FixedNetworkProbe(NetworkReachability.ReachableViaLocalAreaNetwork);
        device.NetworkProbe = network;
        var journal = new GameObject("journal").AddComponent<DeviceJournal>();
        // The recorder gets the runtime as well as the inner driver, since the device facts come
        // from the runtime and not from the frame input.
        var recorder = new RecordingFrameDriver(new DropsNetworkAt(5, 8, network, device), host.Runtime);
        host.Run(recorder, null);
        return (journal.Events, recorder.ToRecording());
    }

    sealed class DropsNetworkAt(int frame, int frames, FixedNetworkProbe network, DeviceServices device) : IFrameDriver
    {
        public FrameInput? NextFrame(int f, FrameInput measured)
        {
            if (f > frames) return null;
            // The network changes on one frame and stays down to the end, so the recording should
            // hold a single change.
            if (f == frame)
            {
                // The value changes before the probe is handed over again, so a read made on
                // assignment finds the new state.
                network.Reachability = NetworkReachability.NotReachable;
                device.NetworkProbe = network;
            }
            return new FrameInput(0.02f, InputSnapshot.Idle, (540, 960));
        }
    }

    [Fact]
    public void AReplayOnAnotherMachine_SeesTheRecordedLocaleNetworkAndDensity()
    {
        var (live, recording) = Record();
        // Going through JSON text proves that the facts survive saving, not just that the recorder
        // held them in memory.
        var saved = InputRecording.Parse(recording.ToJson());
        Assert.Equal(new RecordedDevice("en-US", "US", SystemLanguage.English, NetworkReachability.ReachableViaLocalAreaNetwork, 96f), saved.Device);
        // The starting state belongs to the device facts. Frames store reachability where it
        // changes, which here is frame 5 alone.
        Assert.Single(saved.Frames, f => f.Reachability is not null);

        // A German machine, offline, on a dense screen.
        using var host = new HeadlessHost();
        var device = host.Runtime.GetSystem<DeviceServices>();
        device.Locale = UserLocale.FromPosix("de_DE")!;
        device.NetworkProbe = new FixedNetworkProbe(NetworkReachability.NotReachable);
        host.Runtime.GetSystem<RenderSystem>().Screen.Dpi = 220f;
        var replay = new ReplayFrameDriver(saved, host.Runtime);
        // This must come before the journal is added. Otherwise its wake-up line would show the
        // German locale and 220 dpi.
        replay.ApplyDevice();
        var journal = new GameObject("journal").AddComponent<DeviceJournal>();
        host.Run(replay, null);

        // The live events are checked against fixed text first, so two runs that are wrong in the
        // same way cannot pass as equal.
        Assert.Equal(["woke English US 96", "net 1 ReachableViaLocalAreaNetwork", "net 5 NotReachable"], live);
        Assert.Equal(live, journal.Events);
    }

    [Fact]
    public void ARecordingWithoutDeviceFacts_PlaysOnTheMachinesOwn()
    {
        var old = InputRecording.Parse("""{"version":1,"screen":{"width":540,"height":960},"frames":[{"dt":0.02,"x":0,"y":0,"down":false,"keys":[]}]}""");
        Assert.Null(old.Device);
        // Absent facts stay absent when the recording is written again, instead of appearing as an
        // empty member.
        Assert.DoesNotContain("device", old.ToJson());

        using var host = new HeadlessHost();
        var device = host.Runtime.GetSystem<DeviceServices>();
        device.Locale = UserLocale.FromPosix("fr_FR")!;
        // With no device facts to apply, the machine keeps its own country, FR.
        new ReplayFrameDriver(old, host.Runtime).ApplyDevice();
        Assert.Equal("FR", device.Locale.CountryCode);

        // Each fact applies separately. This recording names a country and no language, so the
        // country becomes JP while the language stays French from the machine's fr_FR locale.
        var partial = InputRecording.Parse("""{"version":1,"device":{"country":"JP"},"frames":[{"dt":0.02,"x":0,"y":0,"down":false,"keys":[]}]}""");
        new ReplayFrameDriver(partial, host.Runtime).ApplyDevice();
        Assert.Equal(("JP", SystemLanguage.French), (device.Locale.CountryCode, device.SystemLanguage));
    }

    [Theory]
    [InlineData("""{"country":"Germany"}""", "impossible country")]
    [InlineData("""{"locale":"de-DE; rm -rf"}""", "impossible locale")]
    [InlineData("""{"dpi":0}""", "impossible screen density")]
    [InlineData("""{"dpi":1e30}""", "impossible screen density")]
    [InlineData("""{"language":"Klingon"}""", "language")]
    [InlineData("""{"reachability":2}""", "reachability")]
    public void ImpossibleDeviceFacts_AreRejected_SayingWhich(string device, string problem)
    {
        // The device object is placed in an otherwise valid recording, so the fact under test is
        // what causes the failure.
        var json = $$"""{"version":1,"device":{{device}},"frames":[{"dt":0.02,"x":0,"y":0,"down":false,"keys":[]}]}""";
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse(json, "odd.json"));
        Assert.Contains(problem, e.Message);
    }
}
