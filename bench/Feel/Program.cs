using System.Diagnostics;

namespace Feel.Bench;

/// <summary>
/// How the game feels, in figures (CI never runs it):
///   dotnet run -c Release --project bench/Feel [-- [--runs N] [figure-prefix...]]
/// One line per figure: its name, the level it is measured on, the value, the target and PASS or FAIL.
/// Prefixes pick figures by name ("hold", "load.hanging", "grab.first_step_speed.foot"); none runs all.
/// </summary>
public static class Program
{
    static readonly (string group, Action<Report> run)[] Groups =
    [
        ("start", StartFigures.Run),
        ("hold", HandFigures.Hold),
        ("step", HandFigures.Step),
        ("circle", HandFigures.Circle),
        ("grab", HandFigures.GrabKick),
        ("release", HandFigures.Release),
        ("floor.lowest_after_landing", FloorFigures.Landings),
        ("floor.lowest_while_dragging", FloorFigures.Dragging),
        ("random", RandomRuns.Run),
        ("stand", FloorFigures.Standing),
        ("load", LoadFigures.Run),
        ("load.slam", SlamFigures.Run),
        ("framing.time_to_hold_all", FramingFigures.LevelStart),
        ("framing.outside_fraction.swing", FramingFigures.Swing),
        ("framing.outside_fraction.edges", FramingFigures.Edges),
    ];

    public static int Main(string[] args)
    {
        var prefixes = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out int runs) && runs > 0)
            {
                RandomRuns.Runs = runs;
                i++;
            }
            else if (args[i].StartsWith('-'))
            {
                Console.Error.WriteLine("usage: Feel.Bench [--runs N] [figure-prefix...]");
                return 2;
            }
            else prefixes.Add(args[i]);
        }
        var report = new Report(prefixes);
        var wall = Stopwatch.StartNew();
        foreach (var (group, run) in Groups)
        {
            // The random runs also give the framing figure over their frames.
            bool wanted = report.Wants(group) || (group == "random" && report.Wants("framing.outside_fraction.random"));
            if (wanted) run(report);
        }
        Console.WriteLine($"{report.Passed} pass, {report.Failed} fail, {wall.Elapsed.TotalSeconds:0} s");
        return 0;
    }
}
