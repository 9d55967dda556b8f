/*
 * Checks the order and timing of behaviour callbacks by playing frames on a headless host and
 * comparing what the callbacks wrote to a list. A test makes its host first, then its objects,
 * then calls Step, and reads the list after that. Awake and OnEnable already run inside
 * AddComponent when the object is active, so some entries exist before the first Step. The small
 * behaviours at the top either write to a list or throw. The tests cover fixed steps, first start,
 * activation, deferred destruction, execution order and exceptions.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Writes one entry per callback, made of the object's name and the callback's name, such as
    /// "a.Awake". A new callback must be overridden here before a test can see it.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static because Awake and OnEnable fire within AddComponent, before a caller could set an
        /// instance field. Each test that uses Recorder therefore puts in a fresh list before
        /// adding the component. xUnit runs the tests of one class one after another, so they do
        /// not share the list at the same time.
        /// </summary>
        public static List<string> Log = new();
        string Id => Name;
        protected override void Awake() => Log.Add($"{Id}.Awake");
        protected override void OnEnable() => Log.Add($"{Id}.OnEnable");
        protected override void Start() => Log.Add($"{Id}.Start");
        protected override void FixedUpdate() => Log.Add($"{Id}.FixedUpdate");
        protected override void Update() => Log.Add($"{Id}.Update");
        protected override void LateUpdate() => Log.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Log.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    [ExecutionOrder(-10)]
    sealed class Early : Behaviour
    {
        public List<string> Log = null!;
        protected override void Update() => Log.Add("early");
    }

    sealed class Late : Behaviour
    {
        public List<string> Log = null!;
        protected override void Update() => Log.Add("late");
    }

    sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The counts follow from a fixed step of 0.02 s and a remainder carried between frames. With
    /// frames of 0.05 s the totals reach 0.05, 0.10 and 0.15 s, which hold 2, 5 and 7 whole steps,
    /// so the frames run 2, 3 and 2. With 0.01 s only the second frame completes a step.
    /// </summary>
    [Theory]
    [InlineData(0.02f, new[] { 1, 1, 1 })]
    [InlineData(0.01f, new[] { 0, 1, 0 })]
    [InlineData(0.05f, new[] { 2, 3, 2 })]
    public void FixedSteps_RunBeforeUpdate_AsTheAccumulatorAllows(float frameTime, int[] fixedPerFrame)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Log = log;
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["a.Awake", "a.OnEnable"], log);
        foreach (var expected in fixedPerFrame)
        {
            log.Clear();
            host.Step(frameTime);
            Assert.Equal(expected, log.Count(l => l == "a.FixedUpdate"));
            // Gives -1 in a frame without fixed steps. The comparison below then still demands
            // that Update ran, since a missing Update would also be -1.
            int lastFixed = log.LastIndexOf("a.FixedUpdate");
            Assert.True(lastFixed < log.IndexOf("a.Update"));
            Assert.True(log.IndexOf("a.Update") < log.IndexOf("a.LateUpdate"));
        }
    }

    /// <summary>Notes the fixed-step phases a system is called in.</summary>
    sealed class PhaseRecorder(List<string> log) : RuntimeSystem
    {
        public override void BeforeFixedUpdate(float fixedDeltaTime) => log.Add("system.BeforeFixedUpdate");
        public override void FixedStep(float fixedDeltaTime) => log.Add("system.FixedStep");
    }

    [Fact]
    public void EachFixedStep_CallsTheSystemsBeforeAndAfterTheBehavioursFixedUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Log = log;
        host.Runtime.AddSystem(new PhaseRecorder(log));
        new GameObject("a").AddComponent<Recorder>();
        host.Step(0.001f); // Start, and no fixed step yet
        log.Clear();
        // The 0.001 s left over plus 0.04 s makes 0.041 s, enough for two fixed steps and short of
        // a third.
        host.Step(0.04f);
        string[] oneStep = ["system.BeforeFixedUpdate", "a.FixedUpdate", "system.FixedStep"];
        Assert.Equal([.. oneStep, .. oneStep, "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void Start_RunsOnceBeforeTheFirstUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Log = log;
        new GameObject("a").AddComponent<Recorder>();
        host.Step(0.001f);
        host.Step(0.001f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], log);
    }

    /// <summary>
    /// The component sits on an object that is active itself but has an inactive parent. Awake
    /// waits for the whole chain to be active, and switching the parent off again disables the
    /// child without changing its own ActiveSelf flag.
    /// </summary>
    [Fact]
    public void AddedToInactiveObject_AwakesOnlyWhenActivated()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Log = log;
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], log);
        parent.SetActive(false);
        Assert.Equal("c.OnDisable", log[^1]);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Recorder.Log = log;
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Object.Destroy(child);
        Assert.Equal(1, parent.Transform.ChildCount);
        // Until the frame ends the destroyed object is still attached to its parent and does not
        // compare equal to null.
        Assert.True(child != null);
        host.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        // The variable still holds a reference here; the type's own equality is what reports a
        // destroyed object as null.
        Assert.True(child == null);
        Assert.Equal(["c.OnDisable", "c.OnDestroy"], log.Skip(log.Count - 2));
    }

    [Fact]
    public void ExecutionOrder_DecidesUpdateOrder()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("a");
        // Late goes on first, so plain insertion order would give "late", "early". The -10 on
        // Early is what turns it round.
        go.AddComponent<Late>().Log = log;
        go.AddComponent<Early>().Log = log;
        host.Step();
        Assert.Equal(["early", "late"], log);
    }

    /// <summary>
    /// A throwing Update must not keep other components of the same object from updating, and the
    /// exception has to end up in the host's log rather than reach the caller of Step.
    /// </summary>
    [Fact]
    public void ExceptionInCallback_IsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("a");
        go.AddComponent<Thrower>();
        go.AddComponent<Late>().Log = log;
        host.Step();
        Assert.Equal(["late"], log);
        Assert.Contains(host.Log.Recent, e => e.Type == LogType.Exception && e.Message.Contains("boom"));
    }
}
