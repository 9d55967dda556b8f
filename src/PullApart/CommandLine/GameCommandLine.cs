/*
 * Builds the root command that turns the arguments into one GameArguments record and passes it to
 * the run callback, whose result becomes the exit code. Checking happens in layers: each option's
 * validator or parser looks at its own value, then the root validator compares options with each
 * other. The action is invoked only when no layer has added an error, so it reads the values
 * without guards. A new cross-option rule belongs in the root validator and should read fallible
 * values through ValidValue.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Engine.Hosting;

/// <summary>What the command line asked for, before the data folder and the build kind are resolved.</summary>
internal sealed record GameArguments(
    bool Headless,
    int? Frames,
    IReadOnlyList<ScreenshotRequest> Screenshots,
    string? RecordPath,
    string? ReplayPath,
    string? DataDir,
    bool Dev,
    string? ScenePath);

/// <summary>
/// The game's command line. Unknown options and malformed values print the problem and the usage, and give a
/// non-zero exit code; <c>--help</c> prints the usage.
/// </summary>
internal static class GameCommandLine
{
    public static RootCommand Build(bool developmentBuild, Func<GameArguments, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window (no drawing)." };
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames.", HelpName = "N" };
        // An omitted option gives null, which the pattern "is < 1" does not match, so only a given
        // number such as 0 or -5 is refused.
        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 1) r.AddError("--frames must be at least 1.");
        });
        var screenshot = new Option<ScreenshotRequest[]>("--screenshot")
        {
            Description = "Write a PNG of the window after frame FRAME (counted from 1). Repeatable.",
            HelpName = "FRAME:PATH",
            Arity = ArgumentArity.OneOrMore,
            CustomParser = ParseScreenshots,
        };
        var record = new Option<string?>("--record") { Description = "Record every frame's input and time step to FILE (JSON).", HelpName = "FILE" };
        var replay = new Option<string?>("--replay") { Description = "Replay the input recorded in FILE, then stop.", HelpName = "FILE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saves, preferences and logs in DIR.", HelpName = "DIR" };
        var dev = new Option<bool>("--dev") { Description = "Development build: debug keys and menus, --scene." };
        var scene = new Option<string?>("--scene") { Description = "Open another scene (development builds), e.g. Sandbox/camera.", HelpName = "PATH" };

        foreach (var named in new[] { record, replay, dataDir, scene })
            named.Validators.Add(r =>
            {
                // An empty argument still arrives as a token, so it has to be refused here or it
                // would go on as a path. An omitted option has no tokens and passes.
                if (r.Tokens.Any(t => string.IsNullOrWhiteSpace(t.Value))) r.AddError($"{named.Name} needs a value; an empty one names nothing.");
            });
        var root = new RootCommand("Pull Apart: pull the ragdolls apart.")
        {
            headless, frames, screenshot, record, replay, dataDir, dev, scene,
        };
        root.Validators.Add(result =>
        {
            // A malformed list reads as null and becomes empty, so the remaining checks still run
            // and can report their own errors.
            var shots = ValidValue(result, screenshot) ?? [];
            if (result.GetValue(headless) && shots.Length > 0)
                result.AddError("--screenshot needs the window; it cannot be used with --headless.");
            if (result.GetValue(scene) is not null && !developmentBuild && !result.GetValue(dev))
                result.AddError("--scene is only available in development builds (add --dev).");
            // Without --frames there is no limit. With --frames 100, a screenshot of frame 100
            // passes and one of frame 101 is reported.
            if (ValidValue(result, frames) is { } limit)
                foreach (var shot in shots.Where(s => s.Frame > limit))
                    result.AddError($"--screenshot {shot.Frame}:{shot.Path} comes after the last frame ({limit}).");
        });
        root.SetAction(result => run(new GameArguments(
            result.GetValue(headless),
            result.GetValue(frames),
            result.GetValue(screenshot) ?? [],
            result.GetValue(record),
            result.GetValue(replay),
            result.GetValue(dataDir),
            result.GetValue(dev),
            result.GetValue(scene))));
        return root;
    }

    /// <summary>
    /// An option's value for checks across options, or null when the value itself is malformed: that error is
    /// already reported by the option, and reading such a value throws.
    /// </summary>
    static T? ValidValue<T>(CommandResult result, Option<T> option)
    {
        // Both callers use types whose default is null, so a malformed value looks the same as an
        // omitted one.
        try { return result.GetValue(option); }
        catch (InvalidOperationException) { return default; }
    }

    static ScreenshotRequest[] ParseScreenshots(ArgumentResult result)
    {
        var requests = new List<ScreenshotRequest>();
        foreach (var token in result.Tokens)
        {
            string text = token.Value;
            // The first colon splits the text, so the path may contain colons itself:
            // "12:C:\a.png" gives frame 12 and path "C:\a.png". A missing colon (-1), an empty
            // frame and an empty path are all refused below.
            int colon = text.IndexOf(':');
            if (colon <= 0 || colon == text.Length - 1
                || !int.TryParse(text.AsSpan(0, colon), out int frame) || frame < 1)
            {
                result.AddError($"--screenshot expects FRAME:PATH with FRAME a frame number from 1, not \"{text}\".");
                // Going on to the next token lets one run report every malformed request.
                continue;
            }
            requests.Add(new ScreenshotRequest(frame, text[(colon + 1)..]));
        }
        // Only well-formed requests are compared; 5:a.png with 5:b.png gives one error for frame
        // 5.
        foreach (var duplicate in requests.GroupBy(r => r.Frame).Where(g => g.Count() > 1))
            result.AddError($"--screenshot names frame {duplicate.Key} more than once.");
        return requests.ToArray();
    }
}
