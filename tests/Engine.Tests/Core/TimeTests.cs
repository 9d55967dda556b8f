/*
 * Checks the figures the static Time class reports after frames of known length, and those it
 * reports from inside a fixed step. Each test makes a new host and expects to start from zero
 * clocks and a time scale of 1.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class TimeTests
{
    sealed class FixedProbe : Behaviour
    {
        public List<(float Delta, float Time)> Seen = new();
        protected override void FixedUpdate() => Seen.Add((Engine.Core.Time.DeltaTime, Engine.Core.Time.TimeSinceStart));
    }

    [Theory]
    [InlineData(1f / 60f, 1f, 10)]
    [InlineData(0.05f, 0.5f, 4)]
    [InlineData(1f, 1f, 2)] // longer than MaximumDeltaTime: game time advances by at most 1/3 s a frame
    [InlineData(0.1f, 0f, 3)]
    public void Figures_FollowFrameTimeScaleAndTheCap(float frameTime, float scale, int frames)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = scale;

        for (int i = 0; i < frames; i++) host.Step(frameTime);

        // Only RealtimeSinceStartup ignores the cap. Two frames of 1 s give 2 s of real time but
        // about 0.667 s of game time, which holds 33 fixed steps, so FixedTime is 0.66.
        float capped = MathF.Min(frameTime, Time.MaximumDeltaTime);
        Assert.Equal(frames, Time.FrameCount);
        Assert.Equal(capped, Time.UnscaledDeltaTime, 5);
        Assert.Equal(capped * scale, Time.DeltaTime, 5);
        Assert.Equal(capped * frames, Time.UnscaledTime, 4);
        Assert.Equal(capped * scale * frames, Time.TimeSinceStart, 4);
        Assert.Equal(frameTime * frames, Time.RealtimeSinceStartup, 4);
        // The 1e-3 keeps rounding from losing a step: 0.05 × 0.5 × 4 / 0.02 should be 5 but may
        // come out just below it.
        Assert.Equal(MathF.Floor(capped * scale * frames / 0.02f + 1e-3f) * 0.02f, Time.FixedTime, 4);
    }

    [Fact]
    public void InsideFixedUpdate_DeltaTimeIsTheFixedStep_AndTimeIsTheFixedClock()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("p").AddComponent<FixedProbe>();

        host.Step(0.05f);

        Assert.Equal(2, probe.Seen.Count);
        Assert.All(probe.Seen, s => Assert.Equal(0.02f, s.Delta));
        // TimeSinceStart inside a step is the time at which that step begins, so the first reads 0
        // and not 0.02.
        Assert.Equal([0f, 0.02f], probe.Seen.Select(s => MathF.Round(s.Time, 4)));
    }

    [Fact]
    public void TimeScale_RefusesNegativeAndNonFiniteValues()
    {
        using var host = new HeadlessHost();
        // A refused value must also leave the old scale in place, as the last check shows.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = float.NaN);
        Assert.Equal(1f, Time.TimeScale);
    }
}
