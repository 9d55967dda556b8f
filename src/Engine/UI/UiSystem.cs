using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The UI of one runtime. In the UiEvents phase (before Update) it lays every canvas out for the current
/// screen and delivers the frame's pointer events; at render time it lays out again and hands the canvases'
/// quads and glyph runs to the frame, canvases in SortingOrder, elements in hierarchy order (later on top).
/// </summary>
public sealed class UiSystem : RuntimeSystem, IOverlaySource
{
    readonly List<Canvas> canvases = new();
    readonly List<EventSystem> eventSystems = new();
    readonly PointerInput pointer = new();

    /// <summary>Laid out with metrics only, when nothing better is known.</summary>
    public static Font FallbackFont { get; } = new(FallbackFontMetrics.Instance, name: "Fallback");

    public override int Order => -1000;

    /// <summary>The font of texts that name none (the host sets the shipped font here).</summary>
    public Font? DefaultFont { get; set; }

    public EventSystem? EventSystem => eventSystems.FirstOrDefault(e => e.IsActiveAndEnabled);

    public IReadOnlyList<Canvas> Canvases => canvases;

    protected override void OnAttached()
    {
        FontAssets.Register();
        Runtime.GetSystem<RenderSystem>().AddOverlay(this);
    }

    internal void Register(Canvas canvas) { if (!canvases.Contains(canvas)) canvases.Add(canvas); }
    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);
    internal void Register(EventSystem system) { if (!eventSystems.Contains(system)) eventSystems.Add(system); }
    internal void Unregister(EventSystem system) => eventSystems.Remove(system);

    ScreenState Screen => Runtime.GetSystem<RenderSystem>().Screen;

    public override void UiEvents()
    {
        LayoutAll();
        var input = Runtime.Input.Current;
        pointer.Process(this, input.PointerPosition, input.PointerHeld, EventSystem?.PixelDragThreshold ?? 10);
    }

    /// <summary>Places every root canvas on the screen and lays out its tree.</summary>
    public void LayoutAll()
    {
        var screen = Screen;
        foreach (var canvas in RootCanvases())
        {
            canvas.PlaceOnScreen(screen.Width, screen.Height);
            UiLayout.Rebuild(canvas.RectTransform);
        }
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Graphic? hit = null;
        foreach (var canvas in RootCanvases())
            Walk(canvas.Transform, 1f, blocks: true, (graphic, _) =>
            {
                if (graphic.RaycastTarget && graphic.Contains(screenPoint)) hit = graphic;
            });
        return hit;
    }

    public void CollectOverlay(List<UiDraw> items, int screenWidth, int screenHeight)
    {
        LayoutAll();
        foreach (var canvas in RootCanvases())
            Walk(canvas.Transform, 1f, blocks: true, (graphic, alpha) =>
            {
                try { graphic.Collect(items, alpha); }
                catch (Exception e) { Runtime.Log.LogException(e); }
            }, includeNonBlocking: true);
    }

    List<Canvas> RootCanvases()
    {
        var list = new List<Canvas>();
        foreach (var c in canvases)
            if (c != null && c.IsActiveAndEnabled && c.IsRootCanvas) list.Add(c);
        // Stable: equal orders keep the order the canvases were enabled in.
        return list.OrderBy(c => c.SortingOrder).ToList();
    }

    /// <summary>
    /// Visits live graphics depth-first in draw order with the canvas-group alpha. Subtrees under a group that
    /// does not block raycasts are skipped for raycasts and still drawn.
    /// </summary>
    static void Walk(Transform t, float alpha, bool blocks, Action<Graphic, float> visit, bool includeNonBlocking = false)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        foreach (var group in go.GetComponents<CanvasGroup>())
        {
            if (!group.Enabled) continue;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        if (blocks || includeNonBlocking)
            foreach (var graphic in go.GetComponents<Graphic>())
                if (graphic.IsActiveAndEnabled) visit(graphic, alpha);
        foreach (var child in t.Children)
            Walk(child, alpha, blocks, visit, includeNonBlocking);
    }
}
