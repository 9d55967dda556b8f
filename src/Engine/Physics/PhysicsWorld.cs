using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Jitter2;

namespace Engine.Physics;

/// <summary>
/// The physics of one runtime: owns the solver world, keeps it in step with the scene, runs one solver step per
/// fixed step and then sends the contact, trigger and joint-break callbacks on the main thread.
/// </summary>
public sealed partial class PhysicsWorld : RuntimeSystem
{
    readonly World world;
    readonly Action<Jitter2.Dynamics.Arbiter> beginCollide;
    Vector3 gravity = new(0f, -9.81f, 0f);
    int solverIterations = 6;
    float lastStepLength = 0.02f;

    public PhysicsWorld()
    {
        world = new World
        {
            // Four substeps: collisions are found once per step, and with two a light limb struck hard
            // turned through the floor before the solver caught up; four hold it at the surface.
            SubstepCount = DefaultSubsteps,
            SolverIterations = (6, 4),
            SolveMode = SolveMode.Deterministic,
            Gravity = gravity,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        // Keep the solver's own filter (it smooths contacts on inner edges of triangle meshes) behind ours.
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        world.PostSubStep += OnPostSubStep;
        beginCollide = OnBeginCollide;
        rayPre = RayPreFilter;
        rayPostAll = RayPostCollect;
    }

    public const int DefaultSubsteps = 4;

    /// <summary>Physics steps before other engine systems in the fixed phase.</summary>
    public override int Order => -100;

    internal World SolverWorld => world;

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Gravity), value, "Gravity must be finite");
            gravity = value;
            if (shutDown) return;
            world.Gravity = value;
            foreach (var link in links) if (link.IsDynamic) link.Body.SetActivationState(true);
        }
    }

    /// <summary>Velocity iterations per substep (position relaxation keeps the solver's own count).</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(SolverIterations), value, "SolverIterations must be at least 1");
            solverIterations = value;
            if (!shutDown) world.SolverIterations = (value, world.SolverIterations.Item2);
        }
    }

    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(SubstepCount), value, "SubstepCount must be at least 1");
    }

    /// <summary>Bodies the solver is simulating now (awake, not static); for diagnostics and benchmarks.</summary>
    public int ActiveBodyCount => shutDown ? 0 : world.RawData.ActiveRigidBodies.Length;

    /// <summary>
    /// Bodies stepped with swept contacts, summed over every step so far (a body counts once per step it moved fast
    /// enough for them); for diagnostics and benchmarks, as the sweeps are most of a fast crowd's step.
    /// </summary>
    public long SweptBodySteps { get; private set; }

    /// <summary>Step on worker threads; worth it for scenes with many bodies. Results stay deterministic.</summary>
    public bool MultiThreaded { get; set; }

    bool shutDown;

    /// <summary>
    /// Frees the solver's memory. Components keep their last velocities and poses and stop touching the solver;
    /// the scene no longer simulates.
    /// </summary>
    public override void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        foreach (var link in links)
        {
            if (link.Rigidbody is { } rb) { LetGoOfTransform(link); rb.Unlink(); rb.Link = null; }
            foreach (var c in link.Colliders) { c.Shapes.Clear(); c.Link = null; }
        }
        foreach (var joint in joints)
        {
            joint.ForgetConstraints();
            joint.Built = false;
            joint.BodyLink = joint.ConnectedLink = null;
        }
        links.Clear();
        unwatchedLinks.Clear();
        bodyLinks.Clear();
        staticLinks.Clear();
        shapeOwners.Clear();
        colliders.Clear();
        ignoredPairs.Clear();
        joints.Clear();
        breakableJoints.Clear();
        solverTunedJoints.Clear();
        constantForces.Clear();
        ParkWokenWorkers();
        world.Dispose();
    }

    public override void BeforeFixedUpdate(float fixedDeltaTime)
    {
        if (fixedDeltaTime > 0f && !shutDown) WakeWorkersEarly();
    }

    public override void FixedStep(float fixedDeltaTime)
    {
        try
        {
            Step(fixedDeltaTime);
        }
        finally
        {
            ParkWokenWorkers();
        }
    }

    void Step(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0f || shutDown) return;
        lastStepLength = fixedDeltaTime;
        long mark = Stopwatch.GetTimestamp();
        if (CountsAllocations) bytesMark = GC.GetAllocatedBytesForCurrentThread();
        Sync(stepping: true);
        Lap(StepPhase.Sync, ref mark);
        ApplyPendingMotion(fixedDeltaTime);
        BeginContactStep();
        TuneJointsForSolve(fixedDeltaTime);
        Lap(StepPhase.Motion, ref mark);
        try
        {
            StepSolver(fixedDeltaTime);
        }
        catch (ArithmeticException e)
        {
            Runtime.Log.Write(LogType.Error, $"[Physics] step failed on a non-finite value ({e.Message}); affected bodies were reset");
        }
        Lap(StepPhase.Solver, ref mark);
        PullPoses();
        ParkWokenWorkers();
        Lap(StepPhase.Poses, ref mark);
        if (!pairsGathered) GatherTouchingPairs();
        CommitTouchingPairs();
        CollectTriggers();
        CheckJointBreaks(fixedDeltaTime);
        Lap(StepPhase.Contacts, ref mark);
        DispatchEvents();
        Lap(StepPhase.Callbacks, ref mark);
    }

    /// <summary>
    /// Brings the solver up to date with the scene: bodies, shapes, joints and moved transforms. A step's sync may
    /// hand work to the workers it has woken; a query's between steps finds them parked and does not.
    /// </summary>
    internal void Sync(bool stepping = false)
    {
        if (shutDown) return;
        if (meshColliders.Count > 0) CheckEditedMeshes();
        if (topologyDirty) FlushTopology();
        RefreshFilterRecords();
        PushMovedTransforms();
        SyncJoints(onWorkers: stepping && UseWorkers, tuneNow: stepping && !UseWorkers);
    }

    /// <summary>The physics world of the scene a live component is in.</summary>
    internal static PhysicsWorld Of(Component component) =>
        (component.GameObject.Runtime ?? throw new InvalidOperationException($"'{component.Name}' is not in a running scene")).GetSystem<PhysicsWorld>();

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    readonly HashSet<int> reportedNonFinite = new();

    /// <summary>A non-finite input is dropped and reported once per component.</summary>
    internal void ReportNonFinite(Component source, string what)
    {
        if (reportedNonFinite.Add(source.InstanceId))
            Runtime.Log.Write(LogType.Error, $"[Physics] non-finite {what} on '{source.Name}' ignored", source);
    }
}
