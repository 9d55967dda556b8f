/*
 * Starts the game's assembly through the dotnet command, waits for it to end, and hands back its
 * exit code with everything it wrote to both streams. A run that outlasts its timeout is killed
 * and reported as an exception instead of a result.
 */
using System.Diagnostics;

namespace Engine.Desktop.Tests.Support;

/// <summary>Runs the game executable built next to the tests as its own process, as a player would start it.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string Executable => Path.Combine(AppContext.BaseDirectory, "PullApart.dll");

    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Executable);
        foreach (var a in args) start.ArgumentList.Add(a);
        // A null value removes a variable the child would otherwise inherit from the test process.
        if (environment is not null)
            foreach (var (key, value) in environment)
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
        // Both streams are read while the game runs: a full pipe would block the game, and the
        // wait below would then time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // Killing the whole tree also closes pipes held by child processes, so reading the
            // output for the message can finish.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s; output so far: {output.Result}");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
