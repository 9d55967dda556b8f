using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Everything a host needs to draw one frame, collected after LateUpdate. World data uses the engine frame
/// (left-handed, +z forward, row-vector matrices); UI data is in screen pixels from the bottom-left corner of a
/// Width × Height screen, in draw order (later on top).
/// </summary>
public sealed record RenderFrame(
    int FrameCount,
    int ScreenWidth,
    int ScreenHeight,
    CameraView? Camera,
    IReadOnlyList<CameraView> Cameras,
    LightView? Light,
    IReadOnlyList<MeshDraw> Meshes,
    IReadOnlyList<LineDraw> Lines,
    IReadOnlyList<ParticleDraw> Particles,
    IReadOnlyList<UiDraw> Ui,
    RenderSettingsView Settings,
    IReadOnlyDictionary<string, Texture?> GlobalTextures);

/// <summary>
/// A camera's view: pose, lens, matrices (View: world to camera space; Projection: camera to clip space with
/// OpenGL depth), clear colour, target (null: the screen) and the custom passes to run after the opaque scene.
/// </summary>
public sealed record CameraView(
    Camera Source,
    Vector3 Position,
    Quaternion Rotation,
    float FieldOfView,
    float NearClipPlane,
    float FarClipPlane,
    float Aspect,
    bool Orthographic,
    float OrthographicSize,
    Matrix4x4 View,
    Matrix4x4 Projection,
    Color ClearColor,
    int CullingMask,
    RenderTexture? Target,
    int PixelWidth,
    int PixelHeight,
    IReadOnlyList<ICameraPass> Passes)
{
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
}

/// <summary>The sun: it shines along Direction (unit length).</summary>
public sealed record LightView(Vector3 Direction, Color Color, float Intensity, LightShadows Shadows, float ShadowStrength, Color AmbientColor);

/// <summary>The active render settings at collection time.</summary>
public sealed record RenderSettingsView(int ShadowMapResolution, int MsaaSampleCount, float RenderScale);

/// <summary>
/// One sub-mesh with its material, placed by a world matrix (identity for skinned meshes, already in world space).
/// With a <see cref="Skin"/> (for a backend that skins on the GPU) the mesh is the one authored, in its bind pose,
/// and the skin's matrices place its vertices. A value: a frame holds hundreds of these, collected every frame.
/// A draw that is <see cref="ShadowsOnly"/> goes into the shadow map and is not seen by any camera: a coarser
/// stand-in that casts a renderer's shadow in place of what it shows.
/// </summary>
public readonly record struct MeshDraw(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 World, int Layer, bool CastShadows, bool ReceiveShadows,
    SkinPose? Skin = null, bool ShadowsOnly = false);

/// <summary>A polyline in world space; width and colour run linearly from the first point to the last.</summary>
public sealed record LineDraw(IReadOnlyList<Vector3> Points, float StartWidth, float EndWidth, Color StartColor, Color EndColor, bool Loop, Material? Material, int Layer);

/// <summary>One live particle: a camera-facing square of side Size centred at Position (world).</summary>
public readonly record struct ParticleVertex(Vector3 Position, float Size, Color Color, float Rotation);

/// <summary>The live particles of one particle system.</summary>
public sealed record ParticleDraw(IReadOnlyList<ParticleVertex> Particles, Material? Material, int Layer);

/// <summary>A UI item in screen pixels.</summary>
public abstract record UiDraw;

/// <summary>
/// A textured, tinted quad given by its four corners (counter-clockwise from the bottom-left on screen) and the
/// uv rectangle of the texture it shows (null texture: plain colour).
/// </summary>
public sealed record UiQuad(Vector2 BottomLeft, Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Texture? Texture, Rect Uv, Color Color) : UiDraw;

/// <summary>
/// One line of text: the characters, the pen position of each on the baseline (screen pixels; one per Unicode
/// code point, as Text.EnumerateRunes() walks them), the pixel size and the font (null: the host's default font).
/// </summary>
public sealed record UiGlyphRun(string Text, IReadOnlyList<Vector2> GlyphOrigins, float FontSize, Color Color, UI.Font? Font) : UiDraw;
