using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Desktop.Input;
using Engine.Desktop.Tests.Support;
using Engine.Hosting;
using Raylib_cs;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>The window host with a scripted focus: the game holds still while the window is in the background.</summary>
[Collection(OneWindowAtATime.Name)]
public class FocusHoldTests
{
    sealed class Clockwork : Behaviour
    {
        public int Updates, FixedSteps;
        public readonly List<bool> Pauses = new();
        protected override void Update() => Updates++;
        protected override void FixedUpdate() => FixedSteps++;
        protected override void OnApplicationPause(bool paused) => Pauses.Add(paused);
    }

    /// <summary>Plays a set number of frames of 1/60 s each, whatever the wall clock says.</summary>
    sealed class SteadyFrames(int frames) : IFrameDriver
    {
        public FrameInput? NextFrame(int frame, FrameInput measured) => frame > frames ? null : measured with { FrameTime = 1f / 60f };
    }

    sealed class CountingRenderer : IDesktopRenderer
    {
        public int Draws;
        public void Initialize() { }
        public void Draw(in ScreenViewport viewport, int windowWidth, int windowHeight)
        {
            Draws++;
            Raylib.DrawRectangle(0, 0, windowWidth / 2, windowHeight / 2, Raylib_cs.Color.Red);
        }
        public void Dispose() { }
    }

    static (RaylibHost Host, Clockwork Clock, CountingRenderer Renderer, List<bool> Holds) Play(bool followFocus, Func<int, bool> focusedAtPoll)
    {
        // The window host shuts the runtime down itself, so the headless host is never disposed: the test
        // owns the data folder instead.
        using var data = new TempDataFolder();
        var headless = new HeadlessHost(new ApplicationInfo { PersistentDataPath = data });
        var clock = new GameObject("clockwork").AddComponent<Clockwork>();
        var renderer = new CountingRenderer();
        var host = new RaylibHost(headless.Runtime, new DesktopHostOptions { FollowFocus = followFocus }) { Renderer = renderer };
        int polls = 0;
        host.Activity = () => new WindowActivity(Minimised: false, Focused: focusedAtPoll(++polls));
        var holds = new List<bool>();
        host.HoldChanged += holds.Add;
        try { host.Run(new SteadyFrames(30)); }
        finally { host.Dispose(); }
        return (host, clock, renderer, holds);
    }

    [DisplayFact]
    public void AnUnfocusedWindow_HoldsTheGame_AndShowsItsLastPictureWithoutDrawingItAgain()
    {
        // Focused for 9 frames, then in the background for 11 window polls, then back.
        var (host, clock, renderer, holds) = Play(followFocus: true, poll => poll is < 10 or > 20);
        var time = host.Runtime.Time;

        Assert.Equal(30, host.FramesRun);
        Assert.Equal(11, host.FramesHeld);
        Assert.Equal([true, false], clock.Pauses);
        Assert.Equal([true, false], holds);
        // Only played frames count: no frame, no game time and no fixed step passed while held.
        Assert.Equal(30, time.FrameCount);
        Assert.Equal(30, clock.Updates);
        Assert.Equal(0.5f, time.Time, 3);
        Assert.Equal(25, clock.FixedSteps);
        // One full drawing of the last frame when the hold began; the held frames only copied it.
        Assert.Equal(31, renderer.Draws);
    }

    [DisplayFact]
    public void ARunThatPlaysASetCourse_IgnoresTheFocus()
    {
        var (host, clock, renderer, holds) = Play(followFocus: false, _ => false);

        Assert.Equal(30, host.FramesRun);
        Assert.Equal(0, host.FramesHeld);
        Assert.Empty(clock.Pauses);
        Assert.Empty(holds);
        Assert.Equal(30, renderer.Draws);
    }
}
