/*
 * Projects world points to pixels and maps pixels into a rectangle's local space, keeping no state
 * between calls.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

/// <summary>Conversions between screen, world and UI rectangle points.</summary>
public static class PositionUtil
{
    /// <summary>
    /// A failed conversion gives zero, which callers can't tell from a real hit on the local
    /// origin.
    /// </summary>
    public static Vector2 ScreenPositionToCanvasOverlayLocalPosition(RectTransform rectTransform, Vector2 screenPosition) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPosition, null, out var local) ? local : Vector2.Zero;

    public static Vector2 WorldPositionToCanvasOverlayPosition(Camera camera, Vector3 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(worldPosition);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>
    /// Places the point on the plane z = 0, then uses the same camera for both conversions.
    /// </summary>
    public static Vector2 WorldPositionToCanvasScreenLocalPosition(Camera camera, RectTransform rectTransform, Vector2 worldPosition)
    {
        var screen = camera.WorldToScreenPoint(new Vector3(worldPosition, 0f));
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, new Vector2(screen.X, screen.Y), camera, out var local)
            ? local
            : Vector2.Zero;
    }
}
