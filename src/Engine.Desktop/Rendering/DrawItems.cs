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

/// <summary>
/// What a skinned piece's vertex shader needs this frame: its matrices (the first three columns of each, see
/// lit_skinned.vs) and part colours, and the box around the placed vertices (before the draw's world matrix).
/// Pooled by the frame translator and refilled every frame.
/// </summary>
internal sealed class SkinUniforms
{
    public readonly Vector4[] Columns = new Vector4[3 * SkinUniforms.MaxMatrices];
    public readonly Vector4[] PartColors = new Vector4[SkinUniforms.MaxParts];
    public int MatrixCount;
    public int PartCount;
    public Vector3 BoundsMin, BoundsMax;

    /// <summary>The sizes of the skinned shaders' uniform arrays.</summary>
    public const int MaxMatrices = 32, MaxParts = 64;
}

/// <summary>
/// One piece of geometry to draw with its world matrix and surface (and, skinned, its bones); one that is
/// ShadowsOnly goes into the shadow map and nowhere else.
/// </summary>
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
    ShaderInputs? Inputs = null,
    SkinUniforms? Skin = null,
    bool ShadowsOnly = false)
{
    /// <summary>The box around what is drawn, before the world matrix.</summary>
    public Vector3 BoundsMin => Skin?.BoundsMin ?? Mesh.BoundsMin;
    public Vector3 BoundsMax => Skin?.BoundsMax ?? Mesh.BoundsMax;
}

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
