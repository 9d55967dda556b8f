using Engine.Desktop.Hosting;

namespace Engine.Desktop.Replay;

/// <summary>Feeds a recording's frames instead of the measured ones and ends the run when they are used up.</summary>
public sealed class ReplayFrameDriver(InputRecording recording) : IFrameDriver
{
    public InputRecording Recording { get; } = recording;

    public FrameInput? NextFrame(int frame, FrameInput measured)
    {
        if (frame < 1 || frame > Recording.Frames.Count) return null;
        var recorded = Recording.Frames[frame - 1];
        return new FrameInput(recorded.FrameTime, recorded.ToSnapshot());
    }
}

/// <summary>Passes frames through from another driver and keeps a copy of each for <see cref="ToRecording"/>.</summary>
public sealed class RecordingFrameDriver(IFrameDriver inner) : IFrameDriver
{
    readonly List<RecordedFrame> frames = new();

    public int Count => frames.Count;

    public FrameInput? NextFrame(int frame, FrameInput measured)
    {
        var next = inner.NextFrame(frame, measured);
        if (next is { } f) frames.Add(RecordedFrame.From(f.FrameTime, f.Input));
        return next;
    }

    public InputRecording ToRecording(RecordedScreen? screen) => new(InputRecording.CurrentVersion, frames.ToArray(), screen);
}
