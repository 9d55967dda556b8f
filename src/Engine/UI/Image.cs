/*
 * Turns a sprite or plain tint into textured screen quads, and reports the sprite's size to
 * layout. Collect resets a slot counter and lets CollectQuads choose the geometry for the image
 * type; each rectangle then goes through Quad, which maps its corners to world space. Quad
 * compares the result with what the same slot held last time and hands the old object out again if
 * nothing differs. The counter and the list of drawn quads are therefore shared state that is only
 * meaningful within a Collect pass.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>A sprite (or a plain colour) filling the element's rectangle; sliced keeps the sprite's borders unstretched.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fraction shown when Filled, from the left (horizontal) or the bottom (vertical).</summary>
    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Without a sprite the preferred size is 0, which leaves LayoutUtility's maximum to the
    /// element's other layout components.
    /// </summary>
    public float PreferredWidth => Sprite?.Rect.Width ?? 0f;
    public float PreferredHeight => Sprite?.Rect.Height ?? 0f;

    // The quads handed out last frame, given out again while they are unchanged: the UI mostly stands still.
    readonly List<UiQuad> drawn = new();
    /// <summary>
    /// Next free slot in drawn during a pass; afterwards the number of quads the pass emitted.
    /// </summary>
    int drawnCount;

    internal override void Collect(List<UiDraw> items, float alpha)
    {
        drawnCount = 0;
        CollectQuads(items, alpha);
        // Drops slots this pass did not reach, for example when nine sliced quads become one, so
        // stale quads and their textures are not kept.
        if (drawn.Count > drawnCount) drawn.RemoveRange(drawnCount, drawn.Count - drawnCount);
    }

    void CollectQuads(List<UiDraw> items, float alpha)
    {
        var rt = RectTransform;
        var r = rt.Rect;
        var color = Color with { A = Color.A * alpha };
        var texture = Sprite?.Texture;
        var uv = Sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        switch (Type)
        {
            // A sliced image without a sprite or with an all-zero border fails this guard and is
            // drawn by the default case, where PreserveAspect applies.
            case ImageType.Sliced when Sprite is { } sprite && sprite.Border != Vector4.Zero:
                Sliced(items, rt, r, sprite, color);
                break;
            case ImageType.Filled:
                {
                    float f = Mathf.Clamp01(FillAmount);
                    // Nothing is emitted at zero fill, so Collect then empties the reuse list.
                    if (f <= 0f) return;
                    if (FillMethod == FillMethod.Horizontal)
                    {
                        // Rectangle and UV shrink together, so the sprite is cut off rather than
                        // squeezed: at 0.25 a 200-wide image shows the left quarter of its sprite
                        // 50 wide.
                        r = r with { Width = r.Width * f };
                        uv = uv with { Width = uv.Width * f };
                    }
                    else
                    {
                        r = r with { Height = r.Height * f };
                        uv = uv with { Height = uv.Height * f };
                    }
                    items.Add(Quad(rt, r, texture, uv, color));
                    break;
                }
            default:
                if (PreserveAspect && Sprite is { } s && s.Rect.Width > 0 && s.Rect.Height > 0) r = Fit(r, s.Rect.Width / s.Rect.Height);
                items.Add(Quad(rt, r, texture, uv, color));
                break;
        }
    }

    /// <summary>
    /// Largest rectangle of the given width-to-height ratio centred in r: for 200x100 and aspect 1,
    /// the width becomes 100 and X moves right by 50.
    /// </summary>
    static Rect Fit(Rect r, float aspect)
    {
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    void Sliced(List<UiDraw> items, RectTransform rt, Rect r, Sprite sprite, Color color)
    {
        var b = sprite.Border; // left, bottom, right, top in sprite pixels = canvas units
        // Four edges per axis bound three columns and three rows. A 100-wide rectangle at 0 with
        // side borders of 10 gives 0, 10, 90, 100, so only the middle stretches.
        ReadOnlySpan<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        ReadOnlySpan<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        var uvRect = sprite.UvRect;
        float tw = sprite.Texture?.Width ?? 1, th = sprite.Texture?.Height ?? 1;
        // Borders are in pixels, so dividing by the whole texture's size converts them to UV units
        // even when the sprite covers just part of the texture.
        ReadOnlySpan<float> us = [uvRect.XMin, uvRect.XMin + b.X / tw, uvRect.XMax - b.Z / tw, uvRect.XMax];
        ReadOnlySpan<float> vs = [uvRect.YMin, uvRect.YMin + b.Y / th, uvRect.YMax - b.W / th, uvRect.YMax];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                var cell = Rect.MinMax(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]));
                // A zero border makes two edges coincide, and that empty column or row yields no
                // quad.
                if (cell.Width <= 0 || cell.Height <= 0) continue;
                items.Add(Quad(rt, cell, sprite.Texture, Rect.MinMax(new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1])), color));
            }
    }

    UiQuad Quad(RectTransform rt, Rect local, Texture? texture, Rect uv, Color color)
    {
        var m = rt.LocalToWorldMatrix;
        Vector2 bottomLeft = P(local.XMin, local.YMin, m), topLeft = P(local.XMin, local.YMax, m);
        Vector2 topRight = P(local.XMax, local.YMax, m), bottomRight = P(local.XMax, local.YMin, m);
        // Slots follow emission order, so a quad is compared only with the one emitted at the same
        // position last time.
        int at = drawnCount++;
        if (at < drawn.Count && drawn[at] is var last && last.BottomLeft == bottomLeft && last.TopLeft == topLeft
            && last.TopRight == topRight && last.BottomRight == bottomRight && ReferenceEquals(last.Texture, texture)
            && last.Uv == uv && last.Color == color)
            return last;
        var quad = new UiQuad(bottomLeft, topLeft, topRight, bottomRight, texture, uv, color);
        if (at < drawn.Count) drawn[at] = quad;
        else drawn.Add(quad);
        return quad;
    }

    static Vector2 P(float x, float y, in Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(w.X, w.Y);
    }
}
