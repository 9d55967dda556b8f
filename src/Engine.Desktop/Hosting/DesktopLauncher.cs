using Engine.Core;
using Engine.Desktop.Logging;
using Engine.Desktop.Replay;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Boots the engine for one run of the game: the runtime and its logs, the scene, then the window (or the headless
/// loop) with live, replayed or recorded input, and a clean quit that flushes logs and writes the recording.
/// Problems that stop the run before it starts are printed as one clear line and give a non-zero exit code.
/// </summary>
public sealed class DesktopLauncher
{
    public const int ExitOk = 0;
    public const int ExitCannotStart = 2;

    /// <summary>Opens the scene at the given resource path in the runtime (current on this thread); false when it failed.</summary>
    public required Func<Runtime, string, bool> LoadScene { get; init; }

    /// <summary>Product facts of the game; the launcher fills in the data folder, platform and build kind.</summary>
    public ApplicationInfo Application { get; init; } = new();

    /// <summary>Called once the runtime exists and before the scene loads (register loaders, settings...).</summary>
    public Action<Runtime>? Prepare { get; init; }

    /// <summary>Called when the run ends, after OnApplicationQuit (save preferences...).</summary>
    public Action<Runtime>? Quitting { get; init; }

    public TextWriter Error { get; init; } = Console.Error;

    public int Run(LaunchOptions options)
    {
        InputRecording? replay = null;
        if (options.ReplayPath is { } replayPath)
        {
            try { replay = InputRecording.Load(replayPath); }
            catch (InputRecordingException e) { return Fail(e.Message); }
        }
        if (!options.Headless && DisplayProbe.Check() is { } noDisplay)
            return Fail($"{noDisplay}");

        var runtime = new Runtime(new ApplicationInfo
        {
            ProductName = Application.ProductName,
            CompanyName = Application.CompanyName,
            Identifier = Application.Identifier,
            Version = Application.Version,
            IsDevelopmentBuild = options.Development,
            PersistentDataPath = options.DataFolder,
            AssetsPath = Application.AssetsPath,
            Platform = options.Headless ? RuntimePlatform.Headless : CurrentPlatform(),
        });
        runtime.MakeCurrent();
        ConsoleLog.Attach(runtime.Log);
        using var logFile = new RotatingLogFile(options.DataFolder);
        logFile.Attach(runtime.Log);
        try
        {
            Prepare?.Invoke(runtime);
            if (!LoadScene(runtime, options.ScenePath))
                return Fail($"the scene \"{options.ScenePath}\" could not be opened (the log above says why)");

            IFrameDriver driver = replay is null ? new LiveFrameDriver() : new ReplayFrameDriver(replay);
            RecordingFrameDriver? recorder = options.RecordPath is null ? null : new RecordingFrameDriver(driver);
            driver = recorder ?? driver;

            RecordedScreen? screen = options.Headless
                ? RunHeadless(runtime, options, driver, replay)
                : RunWindow(runtime, options, driver, replay);

            if (recorder is not null && options.RecordPath is { } recordPath) SaveRecording(runtime, recorder, screen, recordPath);
            return ExitOk;
        }
        catch (DisplayUnavailableException e)
        {
            return Fail(e.Message);
        }
        finally
        {
            logFile.Flush();
            runtime.ReleaseCurrent();
        }
    }

    RecordedScreen? RunHeadless(Runtime runtime, LaunchOptions options, IFrameDriver driver, InputRecording? replay)
    {
        var runner = new HeadlessRunner(runtime, options.HeadlessFrameTime);
        runner.Quitting += () => Quitting?.Invoke(runtime);
        runner.Run(driver, options.Frames);
        return replay?.Screen;
    }

    RecordedScreen? RunWindow(Runtime runtime, LaunchOptions options, IFrameDriver driver, InputRecording? replay)
    {
        var hostOptions = new DesktopHostOptions
        {
            Screenshots = options.Screenshots.ToDictionary(s => s.Frame, s => s.Path),
        };
        using var host = new RaylibHost(runtime, hostOptions);
        if (replay?.Screen is { } recorded) host.ScreenResolution = () => (recorded.Width, recorded.Height);
        RecordedScreen? lastScreen = null;
        host.ScreenSizeChanged += (w, h) => lastScreen = new RecordedScreen(w, h);
        host.Quitting += _ => Quitting?.Invoke(runtime);
        host.Open();
        host.Run(driver, options.Frames);
        foreach (var missed in options.Screenshots.Where(s => !host.ScreenshotsWritten.Contains(s.Path)))
            runtime.Log.Write(LogType.Warning, $"no screenshot was written to {missed.Path} (the run ended at frame {host.FramesRun})");
        return lastScreen;
    }

    static void SaveRecording(Runtime runtime, RecordingFrameDriver recorder, RecordedScreen? screen, string path)
    {
        try
        {
            recorder.ToRecording(screen).Save(path);
            runtime.Log.Write(LogType.Log, $"recorded {recorder.Count} frames to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write(LogType.Error, $"could not write the recording {path}: {e.Message}");
        }
    }

    int Fail(string message)
    {
        Error.WriteLine($"error: {message}");
        return ExitCannotStart;
    }

    static RuntimePlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
