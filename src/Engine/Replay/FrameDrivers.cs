using Engine.Core;
using Engine.Device;
using Engine.Hosting;

namespace Engine.Replay;

/// <summary>
/// Feeds a recording's frames instead of the measured ones and ends the run when they are used up. Given the
/// runtime, it also plays the recorded changes of the internet's reachability on the frames they happened.
/// </summary>
public sealed class ReplayFrameDriver(InputRecording recording, Runtime? runtime = null) : IFrameDriver
{
    FixedNetworkProbe? network;

    public InputRecording Recording { get; } = recording;

    /// <summary>Sets the recorded device facts on the runtime; call before the scene loads, as the game reads them when it wakes.</summary>
    public void ApplyDevice()
    {
        if (runtime is null || Recording.Device is not { } device) return;
        network = device.Reachability is { } reachability ? new FixedNetworkProbe(reachability) : null;
        device.ApplyTo(runtime, network);
    }

    public FrameInput? NextFrame(int frame, FrameInput measured)
    {
        if (frame < 1 || frame > Recording.Frames.Count) return null;
        var recorded = Recording.Frames[frame - 1];
        if (recorded.Reachability is { } reachability && runtime is not null)
        {
            network ??= new FixedNetworkProbe(reachability);
            network.Reachability = reachability;
            // Setting the probe again drops the answer the device services keep, so the game sees the change now.
            runtime.GetSystem<DeviceServices>().NetworkProbe = network;
        }
        var screen = Recording.ScreenAt(frame - 1);
        var input = recorded.ToSnapshot();
        // The pointer plays on the screen: a position off it would reach the game's rays as far as it says.
        var size = screen is null ? measured.Screen : (screen.Width, screen.Height);
        if (size is { Width: > 0, Height: > 0 } s)
            input = input with { PointerPosition = System.Numerics.Vector2.Clamp(input.PointerPosition, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(s.Width, s.Height)) };
        return new FrameInput(recorded.FrameTime, input, screen is null ? null : (screen.Width, screen.Height));
    }
}

/// <summary>
/// Passes frames through from another driver and keeps a copy of each for <see cref="ToRecording"/>. Given the
/// runtime, it keeps the device facts as the first frame finds them and each later change of reachability.
/// </summary>
public sealed class RecordingFrameDriver(IFrameDriver inner, Runtime? runtime = null) : IFrameDriver
{
    readonly List<RecordedFrame> frames = new();
    RecordedScreen? firstScreen, lastScreen;
    RecordedDevice? device;
    NetworkReachability? lastReachability;

    public int Count => frames.Count;

    public FrameInput? NextFrame(int frame, FrameInput measured)
    {
        var next = inner.NextFrame(frame, measured);
        if (next is not { } f) return null;
        RecordedScreen? changed = null;
        if ((f.Screen ?? measured.Screen) is { } size)
        {
            var screen = new RecordedScreen(size.Width, size.Height);
            firstScreen ??= screen;
            if (screen != lastScreen && frames.Count > 0) changed = screen;
            lastScreen = screen;
        }
        NetworkReachability? reachabilityChanged = null;
        if (runtime is not null)
        {
            // Read as the frame starts, the answer the device services keep is the one the game sees this frame.
            if (device is null)
            {
                device = RecordedDevice.Of(runtime);
                lastReachability = device.Reachability;
            }
            var reachability = runtime.GetSystem<DeviceServices>().InternetReachability;
            if (reachability != lastReachability) reachabilityChanged = reachability;
            lastReachability = reachability;
        }
        frames.Add(RecordedFrame.From(f.FrameTime, f.Input, changed, reachabilityChanged));
        return next;
    }

    /// <summary>The frames so far; the screen and device of the first frame are the recording's own.</summary>
    public InputRecording ToRecording() => new(InputRecording.CurrentVersion, frames.ToArray(), firstScreen, device);
}
