using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The part of the screen a level plays in: the whole screen below the HUD's top bar (level caption, retry and
/// settings buttons), optionally shrunk by a margin measured in world units on a play plane.
/// </summary>
public static class PlayArea
{
    /// <summary>The lowest screen y (pixels) of the running level's top-bar elements, or the screen's top without a HUD.</summary>
    public static float TopBarBottom(float screenHeight)
    {
        float bottom = screenHeight;
        if (Data.level is not { } level || level.ui is not { } ui) return bottom;
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (Engine.Core.Component? element in (ReadOnlySpan<Engine.Core.Component?>)[ui.levelNumber, ui.retryButton, ui.settingButton])
        {
            if (element == null || element.Transform is not RectTransform rect) continue;
            rect.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++) bottom = MathF.Min(bottom, corners[i].Y);
        }
        return MathF.Max(0f, bottom);
    }

    /// <summary>
    /// The playable screen rectangle in pixels (x left, y bottom, width, height): the screen below the top bar,
    /// each edge moved inward by <paramref name="margin"/> world units as measured on the plane z = <paramref name="z"/>
    /// at the middle of that edge. The rectangle never turns inside out: a margin too wide for the view leaves its middle.
    /// </summary>
    public static (float xMin, float yMin, float xMax, float yMax) ScreenRect(Camera camera, float margin, float z = 0f)
    {
        float w = camera.PixelWidth, h = camera.PixelHeight;
        float top = TopBarBottom(h);
        if (margin <= 0f) return (0f, 0f, w, top);
        float midY = top * 0.5f;
        float left = Inset(camera, new Vector2(0f, midY), new Vector3(margin, 0f, 0f), z).X;
        float right = Inset(camera, new Vector2(w, midY), new Vector3(-margin, 0f, 0f), z).X;
        float upper = Inset(camera, new Vector2(w * 0.5f, top), new Vector3(0f, -margin, 0f), z).Y;
        float lower = Inset(camera, new Vector2(w * 0.5f, 0f), new Vector3(0f, margin, 0f), z).Y;
        if (left > right) left = right = w * 0.5f;
        if (lower > upper) lower = upper = top * 0.5f;
        return (left, lower, right, upper);
    }

    /// <summary>Clamps a screen point into a rectangle of <see cref="ScreenRect"/>.</summary>
    public static Vector2 Clamp(Vector2 screen, (float xMin, float yMin, float xMax, float yMax) rect) =>
        new(Math.Clamp(screen.X, rect.xMin, rect.xMax), Math.Clamp(screen.Y, rect.yMin, rect.yMax));

    /// <summary>Where a screen point shows after its point on the plane moves by a world offset.</summary>
    static Vector2 Inset(Camera camera, Vector2 screen, Vector3 offset, float z)
    {
        var ray = camera.ScreenPointToRay(screen);
        var p = RaycastUtil.Plane(ray.Origin, ray.Direction, new Vector3(0f, 0f, z), Vector3.UnitZ) + offset;
        var moved = camera.WorldToScreenPoint(p);
        return new Vector2(moved.X, moved.Y);
    }
}
