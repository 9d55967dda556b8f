using Engine.Audio;
using Engine.Core;
using Engine.Desktop.Audio;
using Engine.Desktop.Rendering;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Assets;
using Engine.Replay;
using Engine.Storage;
using Engine.UI;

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
    /// <summary>A headless run that played but left work undone (the player's progress never reached the disk).</summary>
    public const int ExitWorkLost = 3;

    /// <summary>Opens the scene at the given resource path in the runtime (current on this thread); false when it failed.</summary>
    public required Func<Runtime, string, bool> LoadScene { get; init; }

    /// <summary>Product facts of the game; the launcher fills in the data folder, platform and build kind.</summary>
    public ApplicationInfo Application { get; init; } = new();

    /// <summary>Called once the runtime exists and before the scene loads (register loaders, settings...).</summary>
    public Action<Runtime>? Prepare { get; init; }

    /// <summary>Called when the run ends, after OnApplicationQuit (save preferences...).</summary>
    public Action<Runtime>? Quitting { get; init; }

    /// <summary>
    /// Asked when a headless run ends: null when all is well, otherwise what was lost; the run then ends with
    /// <see cref="ExitWorkLost"/> so scripts and CI see it.
    /// </summary>
    public Func<Runtime, string?>? LostWork { get; init; }

    public TextWriter Error { get; init; } = Console.Error;

    /// <summary>The window's icon: a PNG path inside the assets folder.</summary>
    public string? WindowIconAsset { get; init; }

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
        using var logFile = LogFile.AttachTo(runtime);
        int leftovers = AtomicFile.RemoveStaleTemporaryFiles(options.DataFolder);
        if (leftovers > 0) runtime.Log.Write(LogType.Log, $"removed {leftovers} temporary files left by an interrupted save in {options.DataFolder}");
        try
        {
            PrepareEngine(runtime);
            // The scene reads Screen as it wakes: give it the size the first frame will have, and listen for
            // the resolution it asks for, before it loads.
            var hostOptions = WindowOptions(options, WindowIconAsset is null ? null : Path.Combine(runtime.Application.AssetsPath, WindowIconAsset));
            var rendering = runtime.GetSystem<RenderSystem>();
            var screen = new ScreenSync(rendering);
            var (firstWidth, firstHeight) = replay?.ScreenAt(0) is { } recorded
                ? (recorded.Width, recorded.Height)
                : screen.Resolution(hostOptions.WindowWidth, hostOptions.WindowHeight);
            rendering.Screen.SetSize(firstWidth, firstHeight);
            var (displayWidth, displayHeight) = replay?.ScreenAt(0) is { } shown
                ? (shown.Width, shown.Height)
                : (hostOptions.WindowWidth, hostOptions.WindowHeight);
            rendering.Screen.SetDisplaySize(displayWidth, displayHeight);
            // The same goes for the device facts the play was recorded with (locale, network, density).
            var replayDriver = replay is null ? null : new ReplayFrameDriver(replay, runtime);
            replayDriver?.ApplyDevice();
            Prepare?.Invoke(runtime);
            if (!LoadScene(runtime, options.ScenePath))
                return Fail($"the scene \"{options.ScenePath}\" could not be opened (the log above says why)");

            IFrameDriver driver = replayDriver ?? (IFrameDriver)new LiveFrameDriver();
            RecordingFrameDriver? recorder = options.RecordPath is null ? null : new RecordingFrameDriver(driver, runtime);
            driver = recorder ?? driver;

            if (options.Headless) RunHeadless(runtime, options, driver);
            else RunWindow(runtime, options, driver, hostOptions, screen, keepDpi: replay?.Device?.Dpi is not null);

            if (recorder is not null && options.RecordPath is { } recordPath) SaveRecording(runtime, recorder, recordPath);
            if (options.Headless && LostWork?.Invoke(runtime) is { } lost)
            {
                Error.WriteLine($"error: {lost}");
                return ExitWorkLost;
            }
            return ExitOk;
        }
        catch (DisplayUnavailableException e)
        {
            return Fail(e.Message);
        }
        finally
        {
            runtime.ReleaseCurrent();
        }
    }

    /// <summary>Asset loaders and the UI's default font, the same headless and in the window so layout matches.</summary>
    static void PrepareEngine(Runtime runtime)
    {
        RenderAssets.Register();
        AudioAssets.Register();
        var ui = runtime.GetSystem<UiSystem>();
        if (ShippedFont.Find(runtime.Application.AssetsPath) is { } fontPath)
        {
            try { ui.DefaultFont = Font.FromFile(fontPath); }
            catch (Exception e) when (e is IOException or InvalidDataException)
            {
                runtime.Log.Write(LogType.Warning, $"the UI font {fontPath} cannot be read ({e.Message}); text is laid out with stand-in metrics");
            }
        }
        else runtime.Log.Write(LogType.Warning, $"no UI font in {Path.Combine(runtime.Application.AssetsPath, "Fonts")}; text is laid out with stand-in metrics");
    }

    /// <summary>Replays and screenshot runs always use the default window, so they come out the same on any machine.</summary>
    static bool IsAutomated(LaunchOptions options) => options.ReplayPath is not null || options.Screenshots.Count > 0;

    /// <summary>Runs that play a set course (a replay, a number of frames, screenshots) ignore the window's focus.</summary>
    static bool FollowsFocus(LaunchOptions options) => !IsAutomated(options) && options.Frames is null;

    static DesktopHostOptions WindowOptions(LaunchOptions options, string? iconPath)
    {
        var screenshots = options.Screenshots.ToDictionary(s => s.Frame, s => s.Path);
        bool followFocus = FollowsFocus(options);
        if (options.Headless || IsAutomated(options) || WindowMemory.Recall() is not { } kept)
            return new DesktopHostOptions { Screenshots = screenshots, FollowFocus = followFocus, IconPath = iconPath };
        return new DesktopHostOptions
        {
            Screenshots = screenshots,
            FollowFocus = followFocus,
            IconPath = iconPath,
            WindowWidth = kept.Width,
            WindowHeight = kept.Height,
            WindowPosition = (kept.X, kept.Y),
        };
    }

    /// <summary>Headless, the screen keeps the size of a fresh window (or what the game or a replay sets).</summary>
    void RunHeadless(Runtime runtime, LaunchOptions options, IFrameDriver driver)
    {
        using var host = new HeadlessHost(runtime);
        host.Quitting += () => OnQuit(runtime);
        host.Run(driver, options.Frames, options.HeadlessFrameTime);
    }

    /// <param name="keepDpi">The screen density is a replay's, not this window's.</param>
    void RunWindow(Runtime runtime, LaunchOptions options, IFrameDriver driver, DesktopHostOptions hostOptions, ScreenSync screen, bool keepDpi)
    {
        var rendering = runtime.GetSystem<RenderSystem>();
        var renderer = new RaylibRenderer(runtime.Application.AssetsPath, runtime.Log);
        rendering.Backend = renderer;
        using var host = new RaylibHost(runtime, hostOptions) { Renderer = renderer };
        host.ScreenResolution = screen.Resolution;
        host.ScreenSizeChanged += screen.Apply;
        // A replay keeps the display it was recorded on, so the game derives the same render size from it.
        if (options.ReplayPath is null) host.DisplaySizeChanged += screen.ApplyDisplay;
        host.Quitting += placement =>
        {
            if (!IsAutomated(options)) WindowMemory.Remember(placement);
            OnQuit(runtime);
        };
        host.Open();
        float dpiScale = Raylib_cs.Raylib.GetWindowScaleDPI().X;
        if (!keepDpi && float.IsFinite(dpiScale) && dpiScale > 0f) rendering.Screen.Dpi = 96f * dpiScale;
        // Sound needs no window, but a game without a window is silent by design (headless).
        using var audio = RaylibAudioBackend.TryCreate();
        if (audio is not null)
        {
            runtime.GetSystem<AudioSystem>().Backend = audio;
            host.HoldChanged += audio.SetHeld;
        }
        else runtime.Log.Write(LogType.Log, "no sound device: playing silently");
        host.Run(driver, options.Frames);
        foreach (var missed in options.Screenshots.Where(s => !host.ScreenshotsWritten.Contains(s.Path)))
            runtime.Log.Write(LogType.Warning, $"no screenshot was written to {missed.Path} (the run ended at frame {host.FramesRun})");
    }

    /// <summary>After OnApplicationQuit: the game's own quit work, then the preferences reach the disk.</summary>
    void OnQuit(Runtime runtime)
    {
        try
        {
            Quitting?.Invoke(runtime);
            runtime.FindSystem<PlayerPrefsStore>()?.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var file = runtime.FindSystem<PlayerPrefsStore>()?.FilePath;
            runtime.Log.Write(LogType.Error, $"the preferences {file} could not be written at quit: {e.Message}");
        }
        catch (Exception e) { runtime.Log.LogException(e); }
    }

    static void SaveRecording(Runtime runtime, RecordingFrameDriver recorder, string path)
    {
        try
        {
            recorder.ToRecording().Save(path);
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
