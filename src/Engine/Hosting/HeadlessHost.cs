using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window: for tests, tools and benchmarks. Frames advance by a given frame time,
/// and pointer and key input is scripted.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly HashSet<KeyCode> keys = new();
    Vector2 pointer;
    bool pointerHeld;

    public HeadlessHost(ApplicationInfo? application = null)
    {
        Runtime = new Runtime(application ?? new ApplicationInfo { PersistentDataPath = CreateTempDataFolder() });
        Loop = new PlayerLoop(Runtime) { RenderEnabled = false };
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }
    public PlayerLoop Loop { get; }
    public LogHub Log => Runtime.Log;

    /// <summary>Screen size the scripted pointer lives in (pixels).</summary>
    public Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public static string CreateTempDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pullapart-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public void SetPointer(Vector2 position, bool held)
    {
        pointer = position;
        pointerHeld = held;
    }

    public void MovePointer(Vector2 position) => pointer = position;
    public void PointerDown(Vector2 position) => SetPointer(position, true);
    public void PointerUp() => pointerHeld = false;
    public void KeyDown(KeyCode key) => keys.Add(key);
    public void KeyUp(KeyCode key) => keys.Remove(key);

    public InputSnapshot CurrentInput => new(pointer, pointerHeld, new HashSet<KeyCode>(keys));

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

    public void Dispose() => Runtime.ReleaseCurrent();
}
