using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window: for tests, tools, benchmarks and the game's headless runs. Boots a scene
/// from a template, advances frames by a given frame time, scripts pointer and key input, and exposes the log;
/// <see cref="Run"/> plays frames from a frame driver (idle input, a replay, a recorder) until it or the game
/// stops, then quits the way a window does.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly HashSet<KeyCode> keys = new();
    Vector2 pointer;
    bool pointerHeld;

    // Only a folder this host made for itself is deleted with it: a folder handed in belongs to the caller,
    // which may open it again in a second host (a restart) before removing it.
    readonly string? ownedDataFolder;

    // A runtime handed in belongs to whoever made it (the launcher): disposing the host leaves it running and
    // current, so its maker can still read it (what the run saved, what it lost) before letting it go.
    readonly bool ownsRuntime;

    public HeadlessHost(ApplicationInfo? application = null)
    {
        if (application is null)
        {
            ownedDataFolder = CreateTempDataFolder();
            application = new ApplicationInfo { PersistentDataPath = ownedDataFolder };
        }
        Runtime = new Runtime(application);
        ownsRuntime = true;
        Loop = new PlayerLoop(Runtime) { RenderEnabled = false };
        Runtime.MakeCurrent();
    }

    /// <summary>Plays a runtime made elsewhere (its scene already loaded); the caller keeps it and lets it go.</summary>
    public HeadlessHost(Runtime runtime)
    {
        Runtime = runtime;
        Loop = new PlayerLoop(Runtime) { RenderEnabled = false };
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    public PlayerLoop Loop { get; }
    public LogHub Log => Runtime.Log;

    /// <summary>
    /// Screen size the scripted pointer lives in (pixels); the engine's Screen (UI, camera rays) and its display
    /// follow it.
    /// </summary>
    public Vector2 ScreenSize
    {
        get
        {
            var screen = Runtime.GetSystem<Rendering.RenderSystem>().Screen;
            return new Vector2(screen.Width, screen.Height);
        }
        set
        {
            var screen = Runtime.GetSystem<Rendering.RenderSystem>().Screen;
            int width = (int)MathF.Round(value.X), height = (int)MathF.Round(value.Y);
            screen.SetSize(width, height);
            screen.SetDisplaySize(width, height);
        }
    }

    /// <summary>What the scene would draw now (meshes, lines, particles, UI quads and text), without a backend.</summary>
    public Rendering.RenderFrame CaptureFrame() => Runtime.GetSystem<Rendering.RenderSystem>().BuildFrame();

    /// <summary>
    /// A fresh, empty folder under the temporary directory. The caller owns it and removes it when done
    /// (<see cref="DeleteTempDataFolder"/>).
    /// </summary>
    public static string CreateTempDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pullapart-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Removes a folder made by <see cref="CreateTempDataFolder"/> with everything in it. A folder that is gone
    /// already, or that a process still holds open, is left alone: cleanup never fails a run.
    /// </summary>
    public static void DeleteTempDataFolder(string? folder)
    {
        if (folder is null || !Directory.Exists(folder)) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Opens the scene at a resource path ("Scenes/Main") in this host's runtime, reading resources from
    /// resourcesRoot when given. Throws Engine.Templates.TemplateException when the scene is missing or broken.
    /// </summary>
    public IReadOnlyList<GameObject> BootScene(string path, string? resourcesRoot = null)
    {
        Runtime.MakeCurrent();
        if (resourcesRoot is not null) Templates.Resources.Root = resourcesRoot;
        return Templates.SceneLoader.Load(path);
    }

    /// <summary>The log's messages of one type, oldest first (tests read errors this way).</summary>
    public IEnumerable<string> LogMessages(LogType type) => Log.Recent.Where(e => e.Type == type).Select(e => e.Message);

    public void SetPointer(Vector2 position, bool held)
    {
        pointer = position;
        pointerHeld = held;
    }

    public void MovePointer(Vector2 position) => pointer = position;
    public void PointerDown(Vector2 position) => SetPointer(position, true);
    public void PointerUp() => pointerHeld = false;
    public void KeyDown(KeyCode key) { if (keys.Add(key)) snapshot = null; }
    public void KeyUp(KeyCode key) { if (keys.Remove(key)) snapshot = null; }

    InputSnapshot? snapshot;

    /// <summary>This frame's input; the same snapshot while nothing changes, so a steady frame allocates nothing.</summary>
    public InputSnapshot CurrentInput
    {
        get
        {
            if (snapshot is null || snapshot.PointerPosition != pointer || snapshot.PointerHeld != pointerHeld)
                snapshot = new(pointer, pointerHeld, new HashSet<KeyCode>(keys));
            return snapshot;
        }
    }

    public void Step(float frameTime = 1f / 60f) => Loop.Tick(frameTime, CurrentInput);

    public void Step(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Steps until the condition holds or the frame limit is reached; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }
        return condition();
    }

    /// <summary>Frames played by <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Raised once when <see cref="Run"/> ends, after OnApplicationQuit (the game's own quit work).</summary>
    public event Action? Quitting;

    /// <summary>
    /// Plays frames as the driver hands them out (counted from 1, each measured at frameTime with idle input and
    /// the current screen) until it returns null, maxFrames were played or the game asks to quit; then sends
    /// OnApplicationQuit and <see cref="Quitting"/>, as closing the window would.
    /// </summary>
    public void Run(IFrameDriver driver, int? maxFrames, float frameTime = 1f / 60f)
    {
        Runtime.MakeCurrent();
        FramesRun = 0;
        while (maxFrames is not { } max || FramesRun < max)
        {
            if (Runtime.Application.QuitRequested) break;
            var screen = Runtime.GetSystem<Rendering.RenderSystem>().Screen;
            var measured = new FrameInput(frameTime, InputSnapshot.Idle, (screen.Width, screen.Height));
            if (driver.NextFrame(FramesRun + 1, measured) is not { } frame) break;
            if (frame.Screen is { } size)
            {
                screen.SetSize(size.Width, size.Height);
                screen.SetDisplaySize(size.Width, size.Height);
            }
            FramesRun++;
            Loop.Tick(frame.FrameTime, frame.Input);
        }
        Runtime.MakeCurrent();
        try { Runtime.SendApplicationQuit(); }
        catch (Exception e) { Runtime.Log.LogException(e); }
        Quitting?.Invoke();
    }

    public void Dispose()
    {
        if (!ownsRuntime) return;
        Runtime.Shutdown();
        Runtime.ReleaseCurrent();
        DeleteTempDataFolder(ownedDataFolder);
    }
}
