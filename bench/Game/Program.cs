using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Templates;

namespace Game.Bench;

/// <summary>
/// The game's speed, by hand (CI never runs it). Level 1 with a crowd of ragdolls, after a 600-frame warm-up (JIT tiering):
///   dotnet run -c Release --project bench/Game -- headless [counts]   frame time against the solver's own time
///   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Game -- window [counts]
/// Both print the allocations per frame and the gen-0 collections per minute of play. BENCH_JIT_TRACE=1 lists the methods
/// the JIT compiled during the headless cold load (what a ReadyToRun build still compiles at start). Default counts: 1 20 50 100
/// headless, 1 20 in the window (each window count runs in its own process, as the game has one window).
/// </summary>
public static class Program
{
    // BENCH_WARMUP_FRAMES / BENCH_MEASURED_FRAMES=N: other lengths, for a profiler to sample the steady frame rather than the boot.
    static readonly int WarmupFrames = FramesFromEnvironment("BENCH_WARMUP_FRAMES"), MeasuredFrames = FramesFromEnvironment("BENCH_MEASURED_FRAMES");

    static int FramesFromEnvironment(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 600;

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        int[] counts;
        try { counts = args.Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray(); }
        catch (FormatException) { return Usage(); }
        return mode switch
        {
            "headless" => Headless(counts.Length > 0 ? counts : [1, 20, 50, 100]),
            "window" => counts.Length == 1 ? WindowRun(counts[0]) : WindowAll(counts.Length > 0 ? counts : [1, 20]),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Game.Bench headless [ragdolls...] | window [ragdolls...]");
        return 2;
    }

    static int Headless(int[] counts)
    {
        Console.WriteLine($"headless, level 1, {MeasuredFrames} frames of 1/60 s after {WarmupFrames} or more (until the JIT is quiet for {JitQuiet.TotalMilliseconds:F0} ms)");
        Console.WriteLine("ragdolls | frame ms | solver ms/frame | frame / solver | B/frame | gen-0 per min | scene load ms");
        foreach (int ragdolls in counts)
        {
            var data = HeadlessHost.CreateTempDataFolder();
            using var host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = data });
            GameAssets.Register();
            // BENCH_SERIAL_LOAD=1: every template on the loading thread, to measure what reading ahead gains.
            if (Environment.GetEnvironmentVariable("BENCH_SERIAL_LOAD") is not null) host.Runtime.GetSystem<ResourceStore>().ReadsAhead = false;
            // Scene load: the main scene booted until level 1 runs (the first count's is the cold one, JIT included).
            var jitTrace = ragdolls == counts[0] ? JitTrace.StartIfAsked() : null;
            jitTrace?.Record(true);
            var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
            long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
            var load = Stopwatch.StartNew();
            host.BootScene(GameAssets.MainScene, GameAssets.ResourcesRoot);
            int loadFrames = 0;
            while (Data.level == null && loadFrames++ < 600) host.Step(1f / 60f);
            load.Stop();
            jitTrace?.Record(false);
            var loadJit = System.Runtime.JitInfo.GetCompilationTime() - jitBefore;
            long loadMethods = System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;
            var probe = new GameObject("CrowdProbe").AddComponent<CrowdProbe>();
            probe.ragdolls = ragdolls;
            probe.warmupFrames = WarmupFrames;
            probe.measuredFrames = MeasuredFrames;
            var physics = host.Runtime.GetSystem<Engine.Physics.PhysicsWorld>();
            // With the allocation trace: which part of the frame allocates, counted exactly on the game's thread.
            physics.CountsAllocations = probe.Trace is not null;
            // Everything the readings need is made before the warm-up ends: the probe counts the bytes from its last frame on.
            var phases = Enum.GetValues<Engine.Physics.StepPhase>();
            var phasesBefore = new TimeSpan[phases.Length];
            var bytesBefore = new long[phases.Length];
            var wall = new Stopwatch();
            var warmup = WarmUp(host, probe);
            long teleports = physics.Teleports;
            long swept = physics.SweptBodySteps;
            for (int i = 0; i < phases.Length; i++)
            {
                phasesBefore[i] = physics.PhaseTime(phases[i]);
                bytesBefore[i] = physics.PhaseAllocatedBytes(phases[i]);
            }
            wall.Start();
            host.Step(MeasuredFrames, 1f / 60f);
            wall.Stop();
            teleports = physics.Teleports - teleports;
            swept = physics.SweptBodySteps - swept;
            // Where the physics layer's share of a frame went (ms per frame), for the verbose line.
            string physicsParts = string.Join(", ", phases.Select((p, i) => $"{p} {(physics.PhaseTime(p) - phasesBefore[i]).TotalMilliseconds / MeasuredFrames:F3}"));
            double frameMs = wall.Elapsed.TotalMilliseconds / MeasuredFrames;
            double solverMs = probe.SolverTime.TotalMilliseconds / probe.MeasuredFrames;
            Console.WriteLine($"{ragdolls,8} | {frameMs,8:F3} | {solverMs,15:F3} | {frameMs / solverMs,14:F2} | {probe.AllocatedBytes / (double)probe.MeasuredFrames,7:F1} | {Gen0PerMinute(probe),13:F1} | {load.Elapsed.TotalMilliseconds,8:F0} ({loadFrames} frames, JIT {loadJit.TotalMilliseconds:F0} ms for {loadMethods} methods); warm-up {warmup.Frames} frames, {warmup.Seconds:F1} s"
                + (Environment.GetEnvironmentVariable("BENCH_VERBOSE") is null ? "" : $"; {teleports / (double)MeasuredFrames:F1} teleports per frame, {physics.ActiveBodyCount} bodies awake, {swept / (double)MeasuredFrames:F1} swept bodies per frame, {probe.StandingAtEnd} of {ragdolls} standing, first hips at z = {Data.level?.GetComponentInChildren<ActiveRagdoll>()?.hips?.Transform.Position.Z:E2}; physics ms/frame: {physicsParts}"));
            if (probe.Trace is not null)
            {
                long inPhases = 0;
                var parts = phases.Select((p, i) =>
                {
                    long bytes = physics.PhaseAllocatedBytes(p) - bytesBefore[i];
                    inPhases += bytes;
                    return $"{p} {bytes}";
                }).ToList();
                probe.Trace.Print(Console.Out);
                Console.WriteLine($"  allocated on the game's thread over {MeasuredFrames} frames: {probe.MainThreadBytes} B, of which physics step parts: {string.Join(", ", parts)}; the rest of the frame {probe.MainThreadBytes - inPhases}");
            }
            jitTrace?.Print(Console.Out);
            jitTrace?.Dispose();
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>
    /// The frames before the measured ones: at least the warm-up count, then on until the runtime has compiled
    /// nothing for a while. A ReadyToRun build runs its precompiled code for its first 100 ms or so, then
    /// recompiles the hot methods in the background (counting calls, then an instrumented tier, then the final
    /// one), which takes a few seconds of play; measured inside that stretch, a frame is the recompilation's.
    /// BENCH_JIT_QUIET_MS=0 measures right after the warm-up count, as earlier rounds did.
    /// </summary>
    static (int Frames, double Seconds) WarmUp(HeadlessHost host, CrowdProbe probe)
    {
        var clock = Stopwatch.StartNew();
        probe.warmupFrames = int.MaxValue;
        host.Step(WarmupFrames - 1, 1f / 60f);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = clock.Elapsed;
        while (clock.Elapsed - quietSince < JitQuiet && clock.Elapsed < MaxWarmup)
        {
            host.Step(60, 1f / 60f);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) (compiled, quietSince) = (now, clock.Elapsed);
        }
        // The last warm-up frame takes the probe's starting readings.
        probe.warmupFrames = probe.Frames + 1;
        host.Step(1f / 60f);
        return (probe.Frames, clock.Elapsed.TotalSeconds);
    }

    static readonly TimeSpan JitQuiet = TimeSpan.FromMilliseconds(
        int.TryParse(Environment.GetEnvironmentVariable("BENCH_JIT_QUIET_MS"), NumberStyles.None, CultureInfo.InvariantCulture, out int ms) ? ms : 500);
    static readonly TimeSpan MaxWarmup = TimeSpan.FromSeconds(30);

    static double Gen0PerMinute(CrowdProbe probe) => probe.PlaySeconds > 0 ? probe.Gen0Collections * 60.0 / probe.PlaySeconds : 0;

    /// <summary>Each count runs in its own process: one window per process, as the game itself has.</summary>
    static int WindowAll(int[] counts)
    {
        Console.WriteLine($"window 540×960, level 1, frame clock uncapped, {MeasuredFrames} frames after {WarmupFrames}");
        nint display = DisplayHold.Open();
        foreach (int ragdolls in counts)
        {
            var start = SelfStart();
            start.RedirectStandardOutput = true;
            start.ArgumentList.Add("window");
            start.ArgumentList.Add(ragdolls.ToString(CultureInfo.InvariantCulture));
            using var run = Process.Start(start)!;
            string output = run.StandardOutput.ReadToEnd();
            run.WaitForExit();
            // The child's own log goes to its console too; only its summary line is the result.
            foreach (var line in output.Split('\n'))
                if (line.StartsWith("window,", StringComparison.Ordinal) || line.StartsWith("  alloc sample", StringComparison.Ordinal)) Console.WriteLine(line);
        }
        DisplayHold.Close(display);
        return 0;
    }

    /// <summary>This program again: the apphost, or "dotnet Game.Bench.dll" when it was started that way.</summary>
    static ProcessStartInfo SelfStart()
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self);
        string entry = Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(entry);
        return start;
    }

    static int WindowRun(int ragdolls)
    {
        var data = HeadlessHost.CreateTempDataFolder();
        CrowdProbe? probe = null;
        var launcher = new DesktopLauncher
        {
            Application = new ApplicationInfo { PersistentDataPath = data, Platform = RuntimePlatform.LinuxPlayer },
            Prepare = _ => GameAssets.Register(),
            LoadScene = (runtime, path) =>
            {
                SceneLoader.Load(path);
                probe = new GameObject("CrowdProbe").AddComponent<CrowdProbe>();
                probe.ragdolls = ragdolls;
                probe.warmupFrames = WarmupFrames;
                probe.measuredFrames = MeasuredFrames;
                return true;
            },
            Error = TextWriter.Null,
        };
        int code = launcher.Run(new LaunchOptions { ScenePath = GameAssets.MainScene, DataFolder = data, Frames = WarmupFrames + MeasuredFrames + 1 });
        var times = probe?.FrameMilliseconds.OrderBy(t => t).ToArray() ?? [];
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        if (code != 0 || times.Length == 0)
        {
            Console.WriteLine($"window, {ragdolls,3} ragdoll(s): no frames (exit {code}; is there a display?)");
            return 1;
        }
        double Percentile(double p) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(p * times.Length) - 1)];
        // The solver's share: every frame runs as many physics steps as its wall time holds, so a crowd whose steps
        // are dear slows the frames that pay for them in turn.
        Console.WriteLine($"window, {ragdolls,3} ragdoll(s): median {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms over {times.Length} frames; "
            + $"{probe!.AllocatedBytes / (double)probe.MeasuredFrames:F1} B/frame, {Gen0PerMinute(probe):F1} gen-0 per min; "
            + $"solver {probe.SolverTime.TotalMilliseconds / probe.MeasuredFrames:F1} ms/frame, {probe.SweptBodySteps / (double)probe.MeasuredFrames:F1} swept bodies per frame, {probe.StandingAtEnd} of {ragdolls} standing; "
            + $"CPU {probe.ProcessCpu.TotalMilliseconds / probe.MeasuredFrames:F1} ms/frame all threads, {probe.MainThreadCpu.TotalMilliseconds / probe.MeasuredFrames:F1} on the game's");
        probe.Trace?.Print(Console.Out);
        return 0;
    }
}
