using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Conversions between screen pixels and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The point of a rectangle's local space (pivot at the origin) under a screen point. Without a camera the
    /// canvas is a screen overlay (its world space is screen pixels); with one, the camera's ray through the point
    /// meets the rectangle's plane. False when that ray runs parallel to the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SyncChain();
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, camera, out var world))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        if (camera is null)
        {
            worldPoint = new Vector3(screenPoint, 0f);
            var normal = rect.Forward;
            if (MathF.Abs(normal.Z) < 1e-6f) return false;
            // Onto the rectangle's plane along the screen's depth axis.
            float d = Vector3.Dot(rect.Position - worldPoint, normal) / normal.Z;
            worldPoint.Z += d;
            return true;
        }
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        var n = rect.Forward;
        float denom = Vector3.Dot(ray.Direction, n);
        if (MathF.Abs(denom) < 1e-8f)
        {
            worldPoint = Vector3.Zero;
            return false;
        }
        float t = Vector3.Dot(rect.Position - ray.Origin, n) / denom;
        worldPoint = ray.GetPoint(t);
        return true;
    }

    /// <summary>Whether a screen point lies inside (or on the edge of) the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? camera = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>Screen pixels of a world point: itself for overlay canvases, else through the camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint)
    {
        if (camera is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var s = camera.WorldToScreenPoint(worldPoint);
        return new Vector2(s.X, s.Y);
    }
}
