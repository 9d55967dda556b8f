namespace Engine.Rendering;

/// <summary>
/// A custom step in a camera's drawing, run by the host after the opaque scene of that camera
/// (<see cref="Camera.AddPass"/>).
/// </summary>
public interface ICameraPass
{
    void Execute(CameraPassContext context);
}

/// <summary>What a pass may ask of the host while a camera draws.</summary>
public abstract class CameraPassContext
{
    public abstract Camera Camera { get; }

    /// <summary>Size of the camera's colour target in pixels.</summary>
    public abstract int TargetWidth { get; }
    public abstract int TargetHeight { get; }

    /// <summary>Copies (and scales) the camera's current colour image into the texture.</summary>
    public abstract void CopyColorTo(RenderTexture destination);

    /// <summary>Fills a texture with one colour.</summary>
    public abstract void Clear(RenderTexture destination, Core.Color color);
}
