/*
 * Checks how a headless run takes frames from a driver, what ends it and what the host leaves
 * behind. Run asks the driver for each frame, and the game, the driver or the frame limit can stop
 * it, after which the quit callbacks fire. QuitsAt and CountingDriver record what happened on the
 * game's side and the driver's side, so both can be compared with FramesRun.
 */
using Engine.Core;
using Engine.Device;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class HeadlessRunTests
{
    sealed class QuitsAt : Behaviour
    {
        public int Frame;
        public readonly List<string> Journal = new();
        protected override void Update()
        {
            // Written before the quit request, so the frame that asks to quit is in the journal as
            // well.
            Journal.Add($"update {Time.FrameCount}");
            if (Time.FrameCount == Frame) Application.Quit();
        }
        protected override void OnApplicationQuit() => Journal.Add("quit");
    }

    /// <summary>Hands out frames with a recognisable time step and notes the frame numbers it was asked for.</summary>
    sealed class CountingDriver(int frames) : IFrameDriver
    {
        public readonly List<int> Asked = new();
        public FrameInput? NextFrame(int frame, FrameInput measured)
        {
            Asked.Add(frame);
            // Returning null ends the run. The frame asked for last is therefore in Asked without
            // being played: two frames give 1, 2, 3.
            return frame > frames ? null : measured with { FrameTime = 0.02f };
        }
    }

    [Theory]
    [InlineData(10, null, 4, 4)]    // the game quits at frame 4
    [InlineData(3, null, 99, 3)]    // the driver runs out after frame 3
    [InlineData(10, 5, 99, 5)]      // the frame limit
    public void ARun_EndsAtTheFirstStop_ThenQuitsOnce_TheWayAWindowDoes(int driverFrames, int? maxFrames, int quitAt, int played)
    {
        using var host = new HeadlessHost();
        var game = new GameObject("game").AddComponent<QuitsAt>();
        game.Frame = quitAt;
        int quitting = 0;
        host.Quitting += () => { quitting++; game.Journal.Add("host quitting"); };

        host.Run(new CountingDriver(driverFrames), maxFrames);

        Assert.Equal(played, host.FramesRun);
        Assert.Equal(played, game.Journal.Count(e => e.StartsWith("update")));
        // After the played updates come exactly two entries, the behaviours' quit callback first
        // and then the host's event.
        Assert.Equal(["quit", "host quitting"], game.Journal.Skip(played));
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void ADriver_CountsItsFramesFromOne_EvenAfterScriptedSteps()
    {
        using var host = new HeadlessHost();
        host.Step(5);
        var driver = new CountingDriver(2);

        host.Run(driver, maxFrames: null);

        Assert.Equal([1, 2, 3], driver.Asked);
        // Frames played by Step before the run do not count towards FramesRun.
        Assert.Equal(2, host.FramesRun);
    }

    [Fact]
    public void AHostOnAHandedInRuntime_LeavesItCurrentAndRunning_ForItsMakerToReadAfterTheRun()
    {
        using var folder = new Storage.TempFolder();
        var runtime = new Runtime(new ApplicationInfo { PersistentDataPath = folder.Path });
        try
        {
            var probe = runtime.GetSystem<ShutdownProbe>();
            // Disposing a host that was given its runtime must not shut that runtime down, replace
            // it as current or delete its data folder.
            using (var host = new HeadlessHost(runtime)) host.Run(new CountingDriver(3), maxFrames: null);

            Assert.Same(runtime, Runtime.Current);
            Assert.False(probe.ShutDown);
            Assert.True(Directory.Exists(folder.Path));
        }
        finally { runtime.ReleaseCurrent(); }
    }

    sealed class ShutdownProbe : RuntimeSystem
    {
        public bool ShutDown;
        public override void Shutdown() => ShutDown = true;
    }
}
