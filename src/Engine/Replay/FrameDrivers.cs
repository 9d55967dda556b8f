using Engine.Hosting;

namespace Engine.Replay;

/// <summary>Feeds a recording's frames instead of the measured ones and ends the run when they are used up.</summary>
public sealed class ReplayFrameDriver(InputRecording recording) : IFrameDriver
{
    public InputRecording Recording { get; } = recording;

    public FrameInput? NextFrame(int frame, FrameInput measured)
    {
        if (frame < 1 || frame > Recording.Frames.Count) return null;
        var recorded = Recording.Frames[frame - 1];
        var screen = Recording.ScreenAt(frame - 1);
        var input = recorded.ToSnapshot();
        // The pointer plays on the screen: a position off it would reach the game's rays as far as it says.
        var size = screen is null ? measured.Screen : (screen.Width, screen.Height);
        if (size is { Width: > 0, Height: > 0 } s)
            input = input with { PointerPosition = System.Numerics.Vector2.Clamp(input.PointerPosition, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(s.Width, s.Height)) };
        return new FrameInput(recorded.FrameTime, input, screen is null ? null : (screen.Width, screen.Height));
    }
}

/// <summary>Passes frames through from another driver and keeps a copy of each for <see cref="ToRecording"/>.</summary>
public sealed class RecordingFrameDriver(IFrameDriver inner) : IFrameDriver
{
    readonly List<RecordedFrame> frames = new();
    RecordedScreen? firstScreen, lastScreen;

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
        frames.Add(RecordedFrame.From(f.FrameTime, f.Input, changed));
        return next;
    }

    /// <summary>The frames so far; the screen of the first frame is the recording's own.</summary>
    public InputRecording ToRecording() => new(InputRecording.CurrentVersion, frames.ToArray(), firstScreen);
}
