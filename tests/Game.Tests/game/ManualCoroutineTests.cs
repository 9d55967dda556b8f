/*
 * Checks how ManualCoroutine runs an IEnumerator when its owner calls MoveNext by hand, where true
 * means still waiting and false means finished. A HeadlessHost supplies the clock: host.Step sets
 * the frame, and the following MoveNext lets the routine use it. The tests observe progress in two
 * ways, by the order of entries in a log list and by the number of calls that answered true.
 * Passing moveNext: false keeps the first step out of the constructor, so that counts and logs
 * begin with the first explicit call.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.GameFrame;

public class ManualCoroutineTests
{
    enum Colour { Red = 2 }

    /// <summary>
    /// Yields one value and ends, so the number of waiting calls depends on how the runner treats
    /// that value.
    /// </summary>
    static IEnumerator Yield(object? value)
    {
        yield return value;
    }

    /// <summary>
    /// Logs around its yields, so the log shows how far it has been stepped. With waits 0 it never
    /// yields and finishes within its first step; with waits 1 the first step logs the start, and
    /// the second logs both "1" and the end.
    /// </summary>
    static IEnumerator Frames(List<string> log, string name, int waits)
    {
        log.Add($"{name} start");
        for (int i = 0; i < waits; i++)
        {
            yield return null;
            log.Add($"{name} {i + 1}");
        }
        log.Add($"{name} end");
    }

    /// <summary>Calls the runner once per frame of <paramref name="frameTime"/> until it finishes; how many calls answered true.</summary>
    static int WaitingCalls(HeadlessHost host, ManualCoroutine runner, float frameTime = 0.25f, int limit = 1000)
    {
        int waiting = 0;
        // The limit stops a routine that never finishes from hanging the test; the count returned
        // is then the limit itself.
        while (waiting < limit)
        {
            // The host steps first so that the routine sees this frame's time when it is resumed.
            host.Step(frameTime);
            if (!runner.MoveNext()) return waiting;
            waiting++;
        }
        return waiting;
    }

    [Fact]
    public void NestedRoutineThatFinishesAtOnce_ContinuesTheOuterRoutineInTheSameCall()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Frames(log, "inner", 0);
            log.Add("outer after inner");
            yield return Frames(log, "waiting", 1);
            log.Add("outer end");
        }

        var runner = new ManualCoroutine(Outer(), moveNext: false);
        // One call runs through the inner routine, which has no yield, and on to the first yield
        // of the second one. A frame lost on entering or leaving a nested routine would cut this
        // log short.
        Assert.True(runner.MoveNext());
        Assert.Equal(["outer start", "inner start", "inner end", "outer after inner", "waiting start"], log);

        Assert.False(runner.MoveNext());
        // The first five entries belong to the earlier call, so the slice holds what this call
        // added.
        Assert.Equal(["waiting 1", "waiting end", "outer end"], log[5..]);
        Assert.False(runner.MoveNext());
    }

    [Fact]
    public void IntAndFloat_WaitTheSameTime_WhileOtherNumbersAndEnumsDoNotWait()
    {
        using var host = new HeadlessHost();
        int ByInt = WaitingCalls(host, new ManualCoroutine(Yield(2), moveNext: false));
        int ByFloat = WaitingCalls(host, new ManualCoroutine(Yield(2f), moveNext: false));

        // 0.25 s frames: elapsed 0.25 … 2.0 stays within the wait, 2.25 is the last waiting call.
        Assert.Equal(9, ByInt);
        Assert.Equal(ByInt, ByFloat);
        // A value that is not a wait costs no frame: the routine goes on to its end in the same
        // call, which gives zero waiting calls.
        foreach (var noWait in new object[] { 2L, 2.0, Colour.Red, "2", (short)2 })
            Assert.Equal(0, WaitingCalls(host, new ManualCoroutine(Yield(noWait), moveNext: false)));
    }

    /// <summary>
    /// The elapsed time is compared with the duration before the current frame is added. With 0.5
    /// the calls reach 0.25, 0.5 and 0.75 and answer true, and the fourth finds 0.75 past the
    /// duration and ends. Zero still waits one call because 0 is within 0, while -1 and NaN fail
    /// the first comparison.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.5f, 3)]
    public void CoWait_LastsTheCallsItsDurationCovers(float duration, int expectedWaitingCalls)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expectedWaitingCalls, WaitingCalls(host, new ManualCoroutine(ManualCoroutine.CoWait(duration), moveNext: false)));
    }

    [Fact]
    public void CoWait_DoesNotProgressWhileTheTimeScaleIsZero()
    {
        using var host = new HeadlessHost();
        // The constructor takes the first step here, so the wait has already begun when the time
        // scale drops to zero.
        var runner = new ManualCoroutine(ManualCoroutine.CoWait(0.1f));
        Time.TimeScale = 0f;
        for (int i = 0; i < 50; i++)
        {
            host.Step(0.25f);
            Assert.True(runner.MoveNext());
        }
        Time.TimeScale = 1f;
        host.Step(0.25f);
        Assert.True(runner.MoveNext()); // the first counted frame; the wait ends at the next step
        host.Step(0.25f);
        Assert.False(runner.MoveNext());
    }

    [Fact]
    public void CoWait_CountsOnlyTheStepsInWhichItIsStepped()
    {
        using var host = new HeadlessHost();
        var runner = new ManualCoroutine(ManualCoroutine.CoWait(0.3f));
        // Ten frames make 2.5 s, far more than the 0.3 s wait, so a wait measured from a start
        // time would be over by now.
        host.Step(10, 0.25f); // not stepped: these frames do not count
        host.Step(0.25f);
        Assert.True(runner.MoveNext()); // elapsed 0.25
        host.Step(0.25f);
        Assert.True(runner.MoveNext()); // elapsed 0.5
        host.Step(0.25f);
        Assert.False(runner.MoveNext());
    }

    [Fact]
    public void CoWaitAll_FinishesWithTheLastRoutine_StepsEachTwiceAtStart_AndKeepsSteppingFinishedRunners()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Both runners are created unstarted, so the log below shows the single step that
        // CoWaitAll gives them.
        var quick = new ManualCoroutine(Frames(log, "quick", 0), moveNext: false);
        var slow = new ManualCoroutine(Frames(log, "slow", 3), moveNext: false);
        var all = new ManualCoroutine(ManualCoroutine.CoWaitAll([quick, slow]));
        Assert.Equal(["quick start", "quick end", "slow start"], log);

        // The slow routine stands at its first yield after the constructor. Two more calls bring
        // it to its second and third yields, and the next one ends it, hence two waiting calls.
        Assert.Equal(2, WaitingCalls(host, all));
        Assert.Equal("slow end", log[^1]);
        Assert.False(quick.MoveNext());

        var twice = new List<string>();
        // Plain routines are stepped once as they are wrapped in runners and again in the first
        // pass. Both starts come before "a 1", so the wrapping is complete before that pass
        // begins.
        _ = new ManualCoroutine(ManualCoroutine.CoWaitAll(new List<IEnumerator> { Frames(twice, "a", 5), Frames(twice, "b", 5) }));
        Assert.Equal(["a start", "b start", "a 1", "b 1"], twice);
    }

    /// <summary>
    /// With no runner to wait for there is no yield, so the step in the constructor already ends
    /// the routine.
    /// </summary>
    [Fact]
    public void CoWaitAll_OverAnEmptyList_FinishesAtItsFirstStep() =>
        Assert.False(new ManualCoroutine(ManualCoroutine.CoWaitAll(new List<ManualCoroutine>())).MoveNext());

    [Fact]
    public void StepAtOnceFlag_DecidesWhetherTheConstructorRunsTheFirstStep()
    {
        var log = new List<string>();
        _ = new ManualCoroutine(Frames(log, "eager", 2));
        // This runner is not stepped again, so nothing from "lazy" may appear in the log.
        _ = new ManualCoroutine(Frames(log, "lazy", 2), moveNext: false);
        Assert.Equal(["eager start"], log);
    }

    [Fact]
    public void NullRoutine_GivesAFinishedRunner()
    {
        var runner = new ManualCoroutine(null);
        Assert.False(runner.MoveNext());
        Assert.False(runner.MoveNext());
    }

    [Fact]
    public void ErrorsInARoutine_PassToTheCaller()
    {
        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        // The constructor runs as far as the yield, so the exception comes out of the explicit
        // MoveNext inside Assert.Throws.
        var runner = new ManualCoroutine(Failing());
        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => runner.MoveNext()).Message);
    }
}
