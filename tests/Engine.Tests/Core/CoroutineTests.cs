/*
 * Checks when coroutines resume within a frame, how they wait, and when they stop. Runner supplies
 * a live Behaviour to start them on and logs its own Update and LateUpdate, so routines writing to
 * the same list show their place in the frame. The small iterator methods are the routines under
 * test, and host.Step moves them on.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class CoroutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Update() => Log.Add("Update");
        protected override void LateUpdate() => Log.Add("LateUpdate");
    }

    static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return Inner(log);
        log.Add("d");
    }

    static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return null;
        log.Add("c");
    }

    [Fact]
    public void YieldNull_ResumesNextFrameAfterUpdate_AndNestedRoutinesRunInPlace()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();

        runner.StartCoroutine(Steps(runner.Log));
        // StartCoroutine runs the routine up to its first yield at once, before any frame.
        Assert.Equal(["a"], runner.Log);
        host.Step();
        host.Step();
        host.Step();

        // In frame one, b follows Update and the nested routine starts at once, logging inner. In
        // frame two it ends with c, and the outer routine goes on to d in the same frame. Frame
        // three has only the callbacks.
        Assert.Equal(["a", "Update", "b", "inner", "LateUpdate", "Update", "c", "d", "LateUpdate", "Update", "LateUpdate"], runner.Log);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0.5f, 60)]
    public void WaitForSeconds_CountsScaledTime(float scale, int framesExpected)
    {
        using var host = new HeadlessHost();
        Time.TimeScale = scale;
        var runner = new GameObject("r").AddComponent<Runner>();
        bool done = false;
        runner.StartCoroutine(Wait(0.5f, () => done = true));

        int frames = 0;
        // The cap makes a wait that never ends fail the test instead of hanging it.
        while (!done && frames < 1000) { host.Step(1f / 60f); frames++; }

        // Half a second at 60 frames per second is 30 frames, or 60 at half speed; one extra is
        // allowed for rounding in the summed steps.
        Assert.InRange(frames, framesExpected, framesExpected + 1);
    }

    static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    [Fact]
    public void YieldingAnotherCoroutine_WaitsForItToFinish()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        var first = runner.StartCoroutine(Wait(0.1f, () => log.Add("first")));
        runner.StartCoroutine(After(first, log));

        // Ten frames are about 0.17 s, enough for the 0.1 s wait and for the second routine to
        // follow it.
        host.Step(10, 1f / 60f);

        Assert.Equal(["first", "second"], log);
    }

    static IEnumerator After(Coroutine other, List<string> log)
    {
        yield return other;
        log.Add("second");
    }

    [Fact]
    public void DeactivatingTheObject_StopsItsRoutines()
    {
        using var host = new HeadlessHost();
        var runner = new GameObject("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartCoroutine(Forever(log));
        host.Step();

        // Switched off and on with no frame between, so the routine must end at deactivation and
        // not come back with the object.
        runner.GameObject.SetActive(false);
        runner.GameObject.SetActive(true);
        host.Step(3, 1f / 60f);

        // One tick comes from the start and one from the first step; the three later steps add
        // none.
        Assert.Equal(2, log.Count);
    }

    static IEnumerator Forever(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }
}
