/*
 * Drives the Tween coroutines by hand and checks their reports, their timing and the FixedLerp and
 * FixedSlerp smoothing. Run replaces a scheduler: it advances a HeadlessHost by one frame, then
 * calls MoveNext on the routine, so the frame's time is already set when the routine reads it.
 * What a routine yields is ignored; only its callbacks and the step in which it ends count. The
 * smoothing tests call Tween directly, and need a host only where the delta time is left out.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.Util;

public class TweenTests
{
    /// <summary>Steps the routine once per frame of <paramref name="frameTime"/>; the reports and the step in which it finished.</summary>
    static (List<float> reports, int finishedAtStep) Run(HeadlessHost host, Func<Action<float>, IEnumerator> start, float frameTime, int limit = 100)
    {
        // The callback is the list's own Add, so the reports stay in call order. A routine still
        // running after the limit gives -1, which keeps an endless one from hanging the test.
        var reports = new List<float>();
        var routine = start(reports.Add);
        for (int step = 1; step <= limit; step++)
        {
            host.Step(frameTime);
            if (!routine.MoveNext()) return (reports, step);
        }
        return (reports, -1);
    }

    [Fact]
    public void ZeroDuration_ReportsOneAndFinishesInTheFirstStep()
    {
        using var host = new HeadlessHost();
        var (reports, finishedAt) = Run(host, f => Tween.CoLerp(0f, f), 0.25f);
        Assert.Equal([1f], reports);
        Assert.Equal(1, finishedAt);
    }

    /// <summary>
    /// With a duration of 1 and frames of 0.25, the fourth step reports 1 but MoveNext still
    /// returns true; the fifth returns false.
    /// </summary>
    [Fact]
    public void Lerp_ReportsEachFrameFromTheFirstStep_EndsExactlyAtOne_AndFinishesOneStepLater()
    {
        using var host = new HeadlessHost();
        var (reports, finishedAt) = Run(host, f => Tween.CoLerp(1f, f), 0.25f);
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], reports);
        Assert.Equal(5, finishedAt);
    }

    /// <summary>
    /// Progress would be 0.3 / 0.5 = 0.6, then 0.6 / 0.5 = 1.2; the second report must be exactly
    /// 1.
    /// </summary>
    [Fact]
    public void LastReport_IsClampedToOne_WhenTheFinalFrameOvershoots()
    {
        using var host = new HeadlessHost();
        var (reports, _) = Run(host, f => Tween.CoOutQuart(0.5f, f), 0.3f);
        Assert.Equal(2, reports.Count);
        Assert.Equal(1f, reports[^1]);
    }

    /// <summary>
    /// In real time the first 0.25 step already passes the 0.2 duration, so the routine ends in
    /// step 2. In scaled time no progress is made, and Run gives up with -1.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, -1)]
    public void RealTime_KeepsRunningWhileTheTimeScaleIsZero(bool realTime, int expectedFinish)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = 0f;
        var (_, finishedAt) = Run(host, f => Tween.CoOutBack(0.2f, f, realTime), 0.25f);
        Assert.Equal(expectedFinish, finishedAt);
    }

    /// <summary>
    /// Curve, progress and expected value. The InOutQuint rows expect 8 × 0.25⁴ = 0.03125 and its
    /// mirror 1 − 0.03125, which is a fourth power. OutBack passes 1 before it settles, hence the
    /// values above 1.
    /// </summary>
    public static TheoryData<string, Func<float, Action<float>, IEnumerator>, float, float> Curves => new()
    {
        { "InOutQuint first half", (d, f) => Tween.CoInOutQuint(d, f), 0.25f, 0.03125f },
        { "InOutQuint second half", (d, f) => Tween.CoInOutQuint(d, f), 0.75f, 0.96875f },
        { "OutBack middle", (d, f) => Tween.CoOutBack(d, f), 0.5f, 1.0877f },
        { "OutBack overshoot", (d, f) => Tween.CoOutBack(d, f), 0.58f, 1.0999f },
        { "InCubic", (d, f) => Tween.CoInCubic(d, f), 0.5f, 0.125f },
        { "OutCubic", (d, f) => Tween.CoOutCubic(d, f), 0.5f, 0.875f },
        { "InQuart", (d, f) => Tween.CoInQuart(d, f), 0.5f, 0.0625f },
        { "OutQuart", (d, f) => Tween.CoOutQuart(d, f), 0.5f, 0.9375f },
        { "InQuint", (d, f) => Tween.CoInQuint(d, f), 0.5f, 0.03125f },
        { "OutQuint", (d, f) => Tween.CoOutQuint(d, f), 0.5f, 0.96875f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Curve_ReportsItsValueAtProgress_AndExactlyOneAtTheEnd(string name, Func<float, Action<float>, IEnumerator> curve, float t, float expected)
    {
        // A duration of 0.2 / t makes a single 0.2 frame land on t: for t = 0.25 the duration is
        // 0.8. The limit of 1 stops there, so reports[0] is the value at t.
        using var host = new HeadlessHost();
        // Two frames: the first lands on t, the second on the end.
        var (reports, _) = Run(host, f => curve(0.2f / t, f), 0.2f, limit: 1);
        Assert.Equal(expected, reports[0], 3);

        // One frame as long as the duration reaches the end, where the value must equal 1 exactly,
        // without a tolerance.
        var (toEnd, _) = Run(host, f => curve(0.25f, f), 0.25f);
        Assert.True(1f == toEnd[^1], $"{name} ends at {toEnd[^1]}");
    }

    /// <summary>
    /// The timing matches that of a routine with a callback: the step that reaches 0.5 still
    /// yields, and the next one finishes.
    /// </summary>
    [Fact]
    public void MissingCallback_OnlyWaitsForTheDuration()
    {
        using var host = new HeadlessHost();
        var routine = Tween.CoInCubic(0.5f, null);
        host.Step(0.25f);
        Assert.True(routine.MoveNext());
        host.Step(0.25f);
        Assert.True(routine.MoveNext());
        host.Step(0.25f);
        Assert.False(routine.MoveNext());
    }

    /// <summary>
    /// The share covered is 1 − (1 − ratio)^(60 × deltaTime): ratio 0.5 over a thirtieth gives 1 −
    /// 0.5² = 0.75, so 7.5 of 10. No time means no movement, and ratio 1 arrives after however
    /// short a step.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 5f)]
    [InlineData(0.5f, 1f / 30f, 7.5f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(1f, 0.001f, 10f)]
    [InlineData(1f, 2f, 10f)]
    public void FixedLerp_MovesTheShareOfTheDistanceGivenPerSixtiethOfASecond(float ratio, float deltaTime, float expected)
    {
        Assert.Equal(expected, Tween.FixedLerp(0f, 10f, ratio, deltaTime), 4);
        Assert.Equal(expected, Tween.FixedLerp(Vector3.Zero, new Vector3(10, 20, 0), ratio, deltaTime).X, 4);
    }

    /// <summary>
    /// Smoothing must not depend on the frame rate: 0 goes to 3 and then to 5.1, the same as one
    /// step covering 1 − 0.7² = 0.51.
    /// </summary>
    [Fact]
    public void FixedLerp_TwoSixtiethSteps_EqualOneThirtiethStep()
    {
        float twice = Tween.FixedLerp(Tween.FixedLerp(0f, 10f, 0.3f, 1f / 60f), 10f, 0.3f, 1f / 60f);
        Assert.Equal(Tween.FixedLerp(0f, 10f, 0.3f, 1f / 30f), twice, 4);
    }

    [Fact]
    public void FixedLerp_WithoutADeltaTime_UsesTheFramesScaledStep()
    {
        using var host = new HeadlessHost();
        host.Step(1f / 30f);
        Assert.Equal(7.5f, Tween.FixedLerp(0f, 10f, 0.5f), 4);
    }

    [Fact]
    public void QuaternionSmoothing_BlendsTowardTheGoal_AndReachesItWithRatioOne()
    {
        var from = Quaternion.Identity;
        var to = Rotation.Euler(0, 90, 0);

        Assert.Equal(45f, Rotation.Angle(from, Tween.FixedSlerp(from, to, 0.5f, 1f / 60f)), 2);
        Assert.True(Rotation.Angle(to, Tween.FixedLerp(from, to, 1f, 0.1f)) < 0.01f);
        Assert.True(Rotation.Angle(from, Tween.FixedSlerp(from, to, 0.5f, 0f)) < 0.01f);
    }
}
