using System.Numerics;
using Engine.Desktop.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Draws the UI over the scene, in the window at full resolution: quads and glyph runs come in screen pixels from
/// the bottom-left and are placed through the viewport that shows the screen inside the window.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, FontCache fonts)
{
    /// <summary>Asks the font cache for every character of this frame's text, so it can rasterise before drawing.</summary>
    public void Prepare(IReadOnlyList<UiDraw> items)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i] is UiGlyphRun run) fonts.Get(run.Font, run.Text);
        fonts.Prepare();
    }

    public void Draw(IReadOnlyList<UiDraw> items, in ScreenViewport viewport)
    {
        if (items.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        for (int i = 0; i < items.Count; i++)
        {
            switch (items[i])
            {
                case UiQuad quad: DrawQuad(quad, viewport); break;
                case UiGlyphRun run: DrawRun(run, viewport); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
    }

    static Vector2 ToWindow(Vector2 screen, in ScreenViewport v) =>
        new(v.OffsetX + screen.X * v.Scale, v.OffsetY + (v.ScreenHeight - screen.Y) * v.Scale);

    void DrawQuad(UiQuad quad, in ScreenViewport viewport)
    {
        uint id = textures.IdOf(quad.Texture);
        var c = SceneRenderer.ColorOf(new Vector4(quad.Color.R, quad.Color.G, quad.Color.B, quad.Color.A));
        if (c.A == 0) return;
        var uv = quad.Uv;
        Rlgl.SetTexture(id == 0 ? Rlgl.GetTextureIdDefault() : id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen as seen by the viewer: top-left, bottom-left, bottom-right, top-right in window terms.
        Corner(ToWindow(quad.TopLeft, viewport), uv.X, uv.Y + uv.Height);
        Corner(ToWindow(quad.BottomLeft, viewport), uv.X, uv.Y);
        Corner(ToWindow(quad.BottomRight, viewport), uv.X + uv.Width, uv.Y);
        Corner(ToWindow(quad.TopRight, viewport), uv.X + uv.Width, uv.Y + uv.Height);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Corner(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawRun(UiGlyphRun run, in ScreenViewport viewport)
    {
        var face = fonts.Get(run.Font, run.Text);
        var font = FontCache.NativeOf(face);
        float em = run.FontSize * viewport.Scale;
        float size = face.IsUsable ? em * face.SizePerEm : em;
        float ascent = face.IsUsable ? em * face.AscentPerEm : em * 0.8f;
        var tint = SceneRenderer.ColorOf(new Vector4(run.Color.R, run.Color.G, run.Color.B, run.Color.A));
        if (tint.A == 0) return;
        int i = 0;
        foreach (var rune in run.Text.EnumerateRunes())
        {
            if (i >= run.GlyphOrigins.Count) break;
            var origin = ToWindow(run.GlyphOrigins[i++], viewport);
            if (rune.Value <= 0x20) continue;
            Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(origin.X, origin.Y - ascent), size, tint);
        }
    }
}
