using System.Diagnostics;
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Hosting;
using Engine.Templates;

namespace Game.Bench;

/// <summary>
/// The game's speed, by hand (CI never runs it):
///   dotnet run -c Release --project bench/Game -- headless      simulated seconds per wall second of level 1
///   xvfb-run -a dotnet run -c Release --project bench/Game -- window   frame times in the window, 1/5/20 ragdolls
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "headless";
        return mode switch
        {
            "headless" => Headless(),
            "window" => args.Length > 1 ? WindowRun(int.Parse(args[1])) : WindowAll(),
            _ => Usage(),
        };
    }

    static int Usage()
    {
        Console.Error.WriteLine("usage: Game.Bench headless | window [ragdolls]");
        return 2;
    }

    static int Headless()
    {
        foreach (int ragdolls in new[] { 1, 5, 20 })
        {
            var data = HeadlessHost.CreateTempDataFolder();
            using var host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = data });
            GameAssets.Register();
            host.BootScene(GameAssets.MainScene, GameAssets.ResourcesRoot);
            new GameObject("CrowdProbe").AddComponent<CrowdProbe>().ragdolls = ragdolls;
            host.Step(60, 1f / 60f);
            const int frames = 1200;
            var wall = Stopwatch.StartNew();
            host.Step(frames, 1f / 60f);
            wall.Stop();
            double simulated = frames / 60.0;
            Console.WriteLine($"headless, {ragdolls,2} ragdoll(s): {simulated / wall.Elapsed.TotalSeconds:F1} simulated s per wall s ({wall.Elapsed.TotalMilliseconds / frames:F2} ms per frame)");
            Directory.Delete(data, recursive: true);
        }
        return 0;
    }

    /// <summary>Each count runs in its own process: one window per process, as the game itself has.</summary>
    static int WindowAll()
    {
        foreach (int ragdolls in new[] { 1, 5, 20 })
        {
            var self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true };
            start.ArgumentList.Add("window");
            start.ArgumentList.Add(ragdolls.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var run = Process.Start(start)!;
            string output = run.StandardOutput.ReadToEnd();
            run.WaitForExit();
            Console.Write(output);
        }
        return 0;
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
                return true;
            },
            Error = TextWriter.Null,
        };
        int code = launcher.Run(new LaunchOptions { ScenePath = GameAssets.MainScene, DataFolder = data, Frames = 660 });
        var times = probe?.FrameMilliseconds.OrderBy(t => t).ToArray() ?? [];
        if (code != 0 || times.Length == 0)
        {
            Console.WriteLine($"window, {ragdolls,2} ragdoll(s): no frames (exit {code}; is there a display?)");
            return 1;
        }
        double Percentile(double p) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(p * times.Length) - 1)];
        Console.WriteLine($"window,   {ragdolls,2} ragdoll(s): median {Percentile(0.5):F1} ms, p99 {Percentile(0.99):F1} ms over {times.Length} frames");
        return 0;
    }
}
