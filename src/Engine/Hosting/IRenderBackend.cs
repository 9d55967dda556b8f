using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>A host's renderer: draws each collected frame. The headless host keeps none (or a recorder in tests).</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}

/// <summary>Keeps the last frame handed to it; for tests and tools.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    public RenderFrame? LastFrame { get; private set; }
    public int FramesRendered { get; private set; }

    public void Render(RenderFrame frame)
    {
        LastFrame = frame;
        FramesRendered++;
    }
}
