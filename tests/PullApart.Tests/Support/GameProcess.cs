using System.Diagnostics;

namespace PullApart.Tests.Support;

/// <summary>Runs the game executable built next to the tests as its own process, as a player would start it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "PullApart.dll");

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = StartInfo(args);
        if (environment is not null)
            foreach (var (key, value) in environment)
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s; output so far: {output.Result}; errors so far: {error.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller waits for it or kills it.</summary>
    public static Process Start(IEnumerable<string> args)
    {
        var process = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("could not start the game");
        // Drain the output so a full pipe never blocks the game.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The game's own answer when it could not have a window (exit 2 with its error line), not a fault of the test.</summary>
    public static bool HadNoWindow(Result result) =>
        result.ExitCode == 2 && WindowUnavailable.Any(m => result.Error.Contains(m, StringComparison.Ordinal));

    static readonly string[] WindowUnavailable = ["cannot open the X display", "the window system did not start", "DISPLAY environment variable is not set"];

    /// <summary>
    /// Runs a game that opens a window. A shared X server can refuse a connection for a moment (busy, or another
    /// run's server going away): the run is tried again after a pause, and when the display stays unavailable the
    /// test is skipped with the game's own reason rather than failed.
    /// </summary>
    public static Result RunInWindow(IEnumerable<string> args, int attempts = 3)
    {
        var list = args.ToList();
        for (int attempt = 1; ; attempt++)
        {
            var result = Run(list);
            if (!HadNoWindow(result)) return result;
            Skip.If(attempt >= attempts, $"the display could not be had after {attempts} tries: {result.Error.Trim()}");
            Thread.Sleep(TimeSpan.FromSeconds(attempt));
        }
    }

    /// <summary>The built game under the dotnet host, both output streams redirected, run from the test's folder.</summary>
    static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
