/*
 * Builds the canvases and elements that the UI tests share. Canvas sets the screen size and makes
 * a scaled root, Element places a bare rect under a parent, and Graphic puts a drawable component
 * on such a rect. A canvas comes first, since its transform is the parent the others need.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A canvas on a screen of a given size, and helpers to hang elements on it.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(HeadlessHost host, int width = 1080, int height = 1920, float match = 0f)
    {
        // The size belongs to the host's screen, not to this canvas, so a second call resizes it
        // for the earlier canvases too.
        host.Runtime.GetSystem<RenderSystem>().Screen.SetSize(width, height);
        var go = new GameObject("Canvas");
        var canvas = go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().MatchWidthOrHeight = match;
        return canvas;
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        // Size and position are written last, so they end up as the caller gave them whatever the
        // parent, anchor and pivot assignments did.
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static T Graphic<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Graphic, new()
    {
        // Both anchors sit at the parent's centre, so the size is absolute and the position is an
        // offset from that centre.
        var rt = Element(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size, position);
        return rt.GameObject.AddComponent<T>();
    }

    public static Vector2 Screen(RectTransform rt, Vector2 local) =>
        new(rt.TransformPoint(new Vector3(local, 0)).X, rt.TransformPoint(new Vector3(local, 0)).Y);
}
