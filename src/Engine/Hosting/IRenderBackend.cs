using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>A host's renderer: draws each collected frame. The headless host keeps none (or a recorder in tests).</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}

/// <summary>
/// A renderer that is done with each frame before the next Render phase and keeps nothing of it: the rendering
/// system then refills the same lists every frame instead of collecting into new ones.
/// </summary>
public interface IRecyclingRenderBackend : IRenderBackend;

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
