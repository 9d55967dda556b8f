using System.Numerics;
using Engine.Core;

namespace Bench.Render.GameScene;

/// <summary>
/// The game-like scene both paths draw: ragdolls standing in rows of five on a floor in front of the game's camera
/// (its field of view, clear colour, sun, capture pass and frosted header), all in view, and the level HUD laid out on the game's 1080 × 1920
/// reference canvas.
/// </summary>
static class GameLayout
{
    public const int PerRow = 5;
    public const float FloorSize = 14f;
    public static readonly Vector3 CameraPosition = new(0f, 2.6f, -8f);
    public static readonly Vector3 CameraTarget = new(0f, 0.9f, 2f);
    public const float FieldOfView = 40f;
    public static readonly Vector4 ClearColor = new(0xBF / 255f, 0xE3 / 255f, 0xF5 / 255f, 1f);
    public static readonly Vector4 FloorColor = new(0.78f, 0.8f, 0.74f, 1f);
    public static readonly Quaternion SunRotation = Rotation.Euler(50f, -30f, 0f);
    public static Vector3 SunDirection => Vector3.Transform(Vector3.UnitZ, SunRotation);
    public const float SunIntensity = 1.05f;
    public static readonly Vector3 Ambient = new(0.35f, 0.37f, 0.42f);
    /// <summary>The game's capture pass copies the camera image at one eighth of its size.</summary>
    public const int CaptureDivisor = 8;

    /// <summary>
    /// The game's frosted header: a quad 3 m in front of the camera over the top ninth of the view, drawn after the
    /// capture with the frosted-glass material, which blurs the captured copy behind it.
    /// </summary>
    public const string HeaderMaterial = "Materials/FrostedGlass";
    public static readonly Vector3 HeaderPosition = new(0f, 0.97f, 3f);
    public static readonly Vector3 HeaderScale = new(1.4f, 0.26f, 1f);

    public static Engine.Rendering.Mesh HeaderQuad()
    {
        var quad = new Engine.Rendering.Mesh { Name = "Quad" };
        quad.Vertices = [new(-0.5f, -0.5f, 0f), new(-0.5f, 0.5f, 0f), new(0.5f, 0.5f, 0f), new(0.5f, -0.5f, 0f)];
        quad.Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        quad.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        quad.RecalculateNormals();
        return quad;
    }

    public static Quaternion CameraRotation => Rotation.LookRotation(CameraTarget - CameraPosition, Vector3.UnitY);

    /// <summary>The header's world matrix (row vectors), as a child of the camera.</summary>
    public static Matrix4x4 HeaderWorld =>
        Matrix4x4.CreateScale(HeaderScale) * Matrix4x4.CreateTranslation(HeaderPosition)
        * Matrix4x4.CreateFromQuaternion(CameraRotation) * Matrix4x4.CreateTranslation(CameraPosition);

    /// <summary>Where ragdoll i of count stands: rows of five, 0.9 m apart, each row centred (a lone ragdoll mid-view).</summary>
    public static Vector3 RagdollPosition(int i, int count)
    {
        int row = i / PerRow, inRow = Math.Min(PerRow, count - row * PerRow);
        return new((i % PerRow - (inRow - 1) / 2f) * 0.9f, 0f, row * 1.4f);
    }

    /// <summary>One image of the HUD: a sprite, its centre and size on the reference canvas (top-left origin, y down), its tint.</summary>
    public readonly record struct HudImage(string Sprite, Vector2 Centre, Vector2 Size, Vector4 Color);

    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);
    static readonly Vector4 Ink = new(0x2E / 255f, 0x3A / 255f, 0x4B / 255f, 1f);

    /// <summary>The level HUD: the level caption's pill at the top, retry at the top left, settings at the top right.</summary>
    public static readonly HudImage[] HudImages =
    [
        new("Textures/Ui/PanelPill", new(540f, 125f), new(360f, 110f), new(1f, 1f, 1f, 0xD9 / 255f)),
        new("Textures/Ui/Circle", new(120f, 125f), new(150f, 150f), new(1f, 1f, 1f, 0xE6 / 255f)),
        new("Textures/Ui/Retry", new(120f, 125f), new(96f, 96f), Ink),
        new("Textures/Ui/Circle", new(960f, 125f), new(150f, 150f), new(1f, 1f, 1f, 0xE6 / 255f)),
        new("Textures/Ui/Gear", new(960f, 125f), new(96f, 96f), Ink),
    ];

    public const string HudText = "关卡 1";
    public const int HudFontSize = 60;
    public static readonly Vector2 HudTextCentre = new(540f, 122f);
    public static readonly Vector2 HudTextSize = new(360f, 104f);
    public static Vector4 HudTextColor => Ink;
}
