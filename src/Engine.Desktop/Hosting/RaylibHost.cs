using Engine.Core;
using Engine.Desktop.Input;
using Engine.Hosting;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Engine.Desktop.Hosting;

/// <summary>The display could not be opened; the message says why.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);

/// <summary>
/// Runs the engine in a raylib window: a real clock paced to the target frame rate, mouse and keyboard as the
/// engine's input, pause when the window is minimised or loses focus (the game holds still and the window shows
/// its last picture), F11 for full screen, screenshots, and a
/// clean quit (OnApplicationQuit, then the <see cref="Quitting"/> handlers that save and flush) when the window
/// closes or the game asks to quit.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    readonly DesktopHostOptions options;
    readonly FrameClock clock = new();
    readonly PauseTracker pause;
    readonly FrozenFrame frozen = new();
    bool held;
    bool windowOpen;
    WindowPlacement lastWindowedPlacement;

    public RaylibHost(Runtime runtime, DesktopHostOptions? options = null)
    {
        Runtime = runtime;
        this.options = options ?? new DesktopHostOptions();
        Loop = new PlayerLoop(runtime);
        pause = new PauseTracker(runtime);
    }

    public Runtime Runtime { get; }
    public PlayerLoop Loop { get; }
    public IDesktopRenderer? Renderer { get; set; }

    /// <summary>The game's screen size in pixels for a window size; null follows the window.</summary>
    public Func<int, int, (int Width, int Height)>? ScreenResolution { get; set; }

    /// <summary>Called with this frame's screen size before the frame runs, so the engine's Screen can follow.</summary>
    public event Action<int, int>? ScreenSizeChanged;

    /// <summary>
    /// Called with the window's size before each frame runs, so a game that derives its render resolution from
    /// the display can follow a resize.
    /// </summary>
    public event Action<int, int>? DisplaySizeChanged;

    /// <summary>Runs after OnApplicationQuit and before the window closes, with the window's last placement.</summary>
    public event Action<WindowPlacement>? Quitting;

    /// <summary>Raised when the game starts holding still (true) and when it plays again (false).</summary>
    public event Action<bool>? HoldChanged;

    /// <summary>Where the host reads whether the window is minimised or focused; tests script it.</summary>
    internal Func<WindowActivity> Activity { get; set; } = WindowActivity.FromWindow;

    public int FramesRun { get; private set; }
    /// <summary>Frames the window was redrawn while the game was paused.</summary>
    public int FramesHeld { get; private set; }
    public IReadOnlyList<string> ScreenshotsWritten => screenshotsWritten;
    readonly List<string> screenshotsWritten = new();

    /// <summary>Opens the window. Throws <see cref="DisplayUnavailableException"/> when there is no display.</summary>
    public void Open()
    {
        if (DisplayProbe.Check() is { } problem) throw new DisplayUnavailableException(problem);
        if (WindowPreflight.Check() is { } failure) throw new DisplayUnavailableException(failure);
        var flags = ConfigFlags.VSyncHint;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, options.Title);
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be created (no OpenGL 3.3 context?)");
        windowOpen = true;
        if (options.WindowPosition is { } pos && WindowMemory.IsOnAMonitor(new WindowPlacement(pos.X, pos.Y, options.WindowWidth, options.WindowHeight)))
            Raylib.SetWindowPosition(pos.X, pos.Y);
        WindowIcon.Apply(options.IconPath, Runtime.Log);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (the phone's back button)
        lastWindowedPlacement = CurrentPlacement();
        try { Renderer?.Initialize(); }
        catch (InvalidOperationException e)
        {
            Dispose();
            throw new DisplayUnavailableException($"the graphics driver cannot run the renderer: {e.Message}");
        }
    }

    /// <summary>Plays frames until the window closes, the game quits, the driver ends or maxFrames have run.</summary>
    Engine.Device.InputSnapshot? lastInput;

    public void Run(IFrameDriver driver, int? maxFrames = null)
    {
        if (!windowOpen) Open();
        clock.Lap();
        while (true)
        {
            if (maxFrames is { } max && FramesRun >= max) break;
            if (Raylib.WindowShouldClose() || Runtime.Application.QuitRequested) break;
            if (Holds())
            {
                HoldFrame();
                continue;
            }

            var viewport = CurrentViewport();
            var measured = new FrameInput(MathF.Min(clock.Lap(), options.MaximumFrameTime), lastInput = RaylibInput.Poll(viewport, lastInput), (viewport.ScreenWidth, viewport.ScreenHeight));
            if (driver.NextFrame(FramesRun + 1, measured) is not { } frame) break;
            // A replay plays at the screen size it was recorded at, whatever the window is now.
            if (frame.Screen is { } screen && (screen.Width, screen.Height) != (viewport.ScreenWidth, viewport.ScreenHeight))
                viewport = ScreenViewport.Fit(screen.Width, screen.Height, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            HandleWindowKeys();
            RunFrame(frame, viewport);
            clock.WaitForNextFrame(Runtime.Application.TargetFrameRate);
        }
        Quit();
    }

    void RunFrame(FrameInput frame, ScreenViewport viewport)
    {
        FramesRun++;
        ScreenSizeChanged?.Invoke(viewport.ScreenWidth, viewport.ScreenHeight);
        // A minimised window has no size worth rendering at; the game keeps the one it had.
        if (!Raylib.IsWindowMinimized() && Raylib.GetScreenWidth() > 0 && Raylib.GetScreenHeight() > 0)
            DisplaySizeChanged?.Invoke(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Loop.Tick(frame.FrameTime, frame.Input);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (!Raylib.IsWindowMinimized())
            Renderer?.Draw(viewport, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Screenshots.TryGetValue(FramesRun, out var path)) WriteScreenshot(path);
        Raylib.EndDrawing();
    }

    ScreenViewport CurrentViewport()
    {
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        var (width, height) = ScreenResolution?.Invoke(windowWidth, windowHeight) ?? (windowWidth, windowHeight);
        return ScreenViewport.Fit(width, height, windowWidth, windowHeight);
    }

    void HandleWindowKeys()
    {
        if (!Raylib.IsKeyPressed(KeyboardKey.F11)) return;
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) lastWindowedPlacement = CurrentPlacement();
        // Borderless full screen keeps the desktop's video mode, so switching is instant and safe.
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Whether the game holds still this frame: it is paused while the window is minimised or unfocused, unless
    /// the run is automated (a replay or a set number of frames), which plays on whatever the window's state.
    /// </summary>
    bool Holds()
    {
        if (!options.FollowFocus) return false;
        var activity = Activity();
        bool holds = pause.Observe(activity.Minimised, activity.Focused);
        if (holds == held) return holds;
        held = holds;
        if (!holds)
        {
            frozen.Release();
            clock.Lap(); // the time spent paused is not a frame's time
        }
        Runtime.Log.Write(LogType.Log, holds ? "paused: the window is minimised or in the background" : "playing again: the window is back");
        HoldChanged?.Invoke(holds);
        return holds;
    }

    /// <summary>A paused frame: no game time passes; the window shows the last picture, redrawn at a low rate.</summary>
    void HoldFrame()
    {
        FramesHeld++;
        clock.Lap();
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (!Raylib.IsWindowMinimized())
        {
            if (frozen.Holds(windowWidth, windowHeight)) frozen.Draw(windowWidth, windowHeight);
            else
            {
                // Drawn in full once (and again after a resize), from the last frame the game collected.
                Renderer?.Draw(CurrentViewport(), windowWidth, windowHeight);
                frozen.Capture(windowWidth, windowHeight);
            }
        }
        Raylib.EndDrawing();
        clock.WaitForNextFrame(HeldFrameRate);
    }

    /// <summary>How often a paused window is redrawn: enough to repaint after being uncovered, at little cost.</summary>
    const int HeldFrameRate = 15;

    void Quit()
    {
        Runtime.MakeCurrent();
        try { Runtime.SendApplicationQuit(); }
        catch (Exception e) { Runtime.Log.LogException(e); }
        var placement = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? lastWindowedPlacement : CurrentPlacement();
        Quitting?.Invoke(placement);
    }

    void WriteScreenshot(string path)
    {
        // Flush what raylib has batched so far, then read the back buffer before it is swapped.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, path)) screenshotsWritten.Add(path);
            else Runtime.Log.Write(LogType.Error, $"could not write the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Write(LogType.Error, $"could not write the screenshot {path}: {e.Message}");
        }
        finally { Raylib.UnloadImage(image); }
    }

    static WindowPlacement CurrentPlacement()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        frozen.Dispose();
        Renderer?.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
