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

/// <summary>
/// A recycling renderer that places skinned vertices itself, in its vertex shader: the rendering system then hands
/// it each skinned renderer's mesh as authored with the bones' matrices (<see cref="MeshDraw.Skin"/>) instead of
/// vertices resolved on the CPU every frame. A renderer it cannot skin (too many bones, a material it does not
/// skin with) is resolved on the CPU as for any other backend.
/// </summary>
public interface IGpuSkinningBackend : IRecyclingRenderBackend
{
    /// <summary>The most matrices one skinned draw may carry (the renderer's own included); 0 while it cannot skin.</summary>
    int MaxSkinMatrices { get; }

    /// <summary>Whether draws with this material can be skinned on the GPU.</summary>
    bool SkinsWith(Material material);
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
