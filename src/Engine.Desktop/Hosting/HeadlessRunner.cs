using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Desktop.Hosting;

/// <summary>
/// Plays frames without a window: fixed time steps (or a replay's), idle input unless a replay supplies it, and
/// the same clean quit as the window (OnApplicationQuit, then the quit handlers).
/// </summary>
public sealed class HeadlessRunner(Runtime runtime, float frameTime)
{
    public PlayerLoop Loop { get; } = new(runtime) { RenderEnabled = false };
    public int FramesRun { get; private set; }

    public event Action? Quitting;

    public void Run(IFrameDriver driver, int? maxFrames)
    {
        while (maxFrames is not { } max || FramesRun < max)
        {
            if (runtime.Application.QuitRequested) break;
            var screen = runtime.GetSystem<RenderSystem>().Screen;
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
        runtime.MakeCurrent();
        try { runtime.SendApplicationQuit(); }
        catch (Exception e) { runtime.Log.LogException(e); }
        Quitting?.Invoke();
    }
}
