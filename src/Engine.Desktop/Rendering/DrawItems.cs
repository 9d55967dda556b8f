using System.Numerics;

namespace Engine.Desktop.Rendering;

/// <summary>How a surface is shaded.</summary>
internal enum SurfaceKind { Lit, Unlit, UnlitTransparent, Custom }

/// <summary>Textures and values a custom shader receives by uniform name (material's and global ones).</summary>
internal sealed class ShaderInputs
{
    public Dictionary<string, uint> Textures { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> Colors { get; } = new(StringComparer.Ordinal);

    internal void Clear()
    {
        Textures.Clear();
        Floats.Clear();
        Colors.Clear();
    }
}

/// <summary>One piece of geometry to draw with its world matrix and surface.</summary>
internal readonly record struct SurfaceDraw(
    GpuMesh Mesh,
    Matrix4x4 World,
    Vector4 Color,
    uint TextureId,
    SurfaceKind Surface,
    bool CastShadows = true,
    bool ReceiveShadows = true,
    bool Transparent = false,
    ShaderProgram? CustomShader = null,
    ShaderInputs? Inputs = null);

/// <summary>The sun: the way its light travels (world space), colour times intensity, ambient light, shadows.</summary>
internal readonly record struct SunLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, bool Shadows, float ShadowStrength);

/// <summary>A camera as the GPU sees it, plus what the shadow fitting needs.</summary>
internal readonly record struct GpuCamera(
    Matrix4x4 View,
    Matrix4x4 Projection,
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float Aspect,
    float Near,
    float Far,
    bool Orthographic,
    float OrthographicSize);

/// <summary>A camera-facing quad (a particle) in world space.</summary>
internal readonly record struct Billboard(Vector3 Position, float Size, float Rotation, Vector4 Color);

/// <summary>A polyline drawn as a camera-facing ribbon; widths run from start to end.</summary>
internal readonly record struct Polyline(IReadOnlyList<Vector3> Points, float StartWidth, float EndWidth, Vector4 StartColor, Vector4 EndColor);
