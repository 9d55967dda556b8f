using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class PauseTrackerTests
{
    sealed class PauseLog : Behaviour
    {
        public readonly List<bool> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Theory]
    // each frame: m = minimised, u = unfocused, f = focused and shown
    [InlineData("ffff", "")]
    [InlineData("uuff", "false")]          // started in the background: only the return is news
    [InlineData("ffuuff", "true,false")]   // focus lost, then back
    [InlineData("ffmmuf", "true,false")]   // minimised, then restored (unfocused at first): one pause, one resume
    [InlineData("fmfmf", "true,false,true,false")]
    public void OnlyChangesOfTheWindowsState_ReachTheBehaviours(string frames, string expected)
    {
        using var host = new HeadlessHost();
        var log = new GameObject("log").AddComponent<PauseLog>();
        host.Step();
        var tracker = new PauseTracker(host.Runtime);
        foreach (char f in frames) tracker.Observe(minimised: f == 'm', focused: f == 'f');
        Assert.Equal(expected, string.Join(",", log.Calls.Select(c => c ? "true" : "false")));
        Assert.Equal(frames[^1] == 'f', host.Runtime.Application.IsFocused);
    }
}
