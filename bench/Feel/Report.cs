using System.Globalization;

namespace Feel.Bench;

/// <summary>How a measured value is judged against its target.</summary>
enum Goal { AtMost, AtLeast, Below }

/// <summary>Prints one line per figure: name, level, measured value, target and PASS/FAIL.</summary>
sealed class Report(IReadOnlyList<string> prefixes)
{
    public int Failed { get; private set; }
    public int Passed { get; private set; }

    /// <summary>Whether any figure under this group name was asked for (no prefixes: all were).</summary>
    public bool Wants(string group) =>
        prefixes.Count == 0 || prefixes.Any(p => p.StartsWith(group, StringComparison.Ordinal) || group.StartsWith(p, StringComparison.Ordinal));

    bool Shows(string name) => prefixes.Count == 0 || prefixes.Any(p => name.StartsWith(p, StringComparison.Ordinal));

    public void Figure(string name, int level, float value, string unit, Goal goal, float target, string note = "")
    {
        if (!Shows(name)) return;
        bool pass = goal switch
        {
            Goal.AtMost => value <= target,
            Goal.AtLeast => value >= target,
            _ => value < target,
        };
        if (pass) Passed++; else Failed++;
        string op = goal switch { Goal.AtMost => "<=", Goal.AtLeast => ">=", _ => "<" };
        bool count = unit is "runs" or "flips";
        string Shown(float v) => count ? v.ToString("0", CultureInfo.InvariantCulture) : Format(v);
        string line = $"{name,-48} level {level,2}  {Shown(value),9} {unit,-5} target {op} {Shown(target)} {unit}";
        Console.WriteLine($"{line,-96} {(pass ? "PASS" : "FAIL")}{(note.Length > 0 ? "   " + note : "")}");
    }

    /// <summary>A reading without a pass mark (a threshold, a verdict's detail).</summary>
    public void Info(string name, int level, string text)
    {
        if (!Shows(name)) return;
        Console.WriteLine($"{name,-48} level {level,2}  {text}");
    }

    static string Format(float v) =>
        float.IsPositiveInfinity(v) ? "never" : float.IsNaN(v) ? "n/a" :
        MathF.Abs(v) >= 100f ? v.ToString("0", CultureInfo.InvariantCulture) :
        MathF.Abs(v) >= 10f ? v.ToString("0.0", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture);
}
