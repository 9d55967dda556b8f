using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, and borders for nine-slice drawing.</summary>
public sealed class Sprite : Object
{
    public Sprite() => Name = "Sprite";

    public Texture2D? Texture { get; set; }

    /// <summary>Pixels of the texture, from its bottom-left corner.</summary>
    public Rect Rect { get; set; }

    /// <summary>Normalised pivot within the rect ((0.5, 0.5) is the centre).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The rect in uv space of the texture (whole texture when there is none).</summary>
    public Rect UvRect => Texture is null || Texture.Width == 0 || Texture.Height == 0
        ? new Rect(0, 0, 1, 1)
        : new Rect(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) =>
        new() { Texture = texture, Rect = rect, Pivot = pivot, PixelsPerUnit = pixelsPerUnit, Name = texture.Name };

    /// <summary>The whole texture as a sprite, pivot in the centre.</summary>
    public static Sprite FromTexture(Texture2D texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
