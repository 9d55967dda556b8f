using System.Numerics;
using Engine.Core;
using Engine.Device;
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

    /// <summary>The object the pointer was over at the last UI events pass (the hover state handlers see).</summary>
    internal GameObject? PointerOver => pointer.Over;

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

    /// <summary>Bumped when a graphic or canvas group changes what the pointer can hit without moving anything.</summary>
    int raycastStateVersion;
    int lastLayout, lastRaycastState;

    internal static void NoteRaycastChange(Component changed)
    {
        if (changed.GameObject?.Runtime?.FindSystem<UiSystem>() is { } ui) ui.raycastStateVersion++;
    }

    public override void UiEvents()
    {
        int layout = LayoutAll();
        // A pointer at rest is hit-tested again only when the UI under it may have changed.
        bool uiChanged = layout != lastLayout || raycastStateVersion != lastRaycastState;
        lastLayout = layout;
        lastRaycastState = raycastStateVersion;
        var input = Runtime.Input.Current;
        pointer.Process(this, input.PointerPosition, input.PointerHeld, EventSystem?.PixelDragThreshold ?? 10, uiChanged);
    }

    /// <summary>
    /// Places every root canvas on the screen and lays out its tree; answers a fingerprint of the layout (which
    /// canvases, in which order, and every element's placement version) that changes when anything moves.
    /// </summary>
    public int LayoutAll()
    {
        var screen = Screen;
        var fingerprint = new HashCode();
        foreach (var canvas in RootCanvases())
        {
            canvas.PlaceOnScreen(screen.Width, screen.Height);
            fingerprint.Add(canvas);
            fingerprint.Add(canvas.SortingOrder);
            fingerprint.Add(UiLayout.Rebuild(canvas.RectTransform));
        }
        return fingerprint.ToHashCode();
    }

    /// <summary>The top-most raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Graphic? hit = null;
        foreach (var canvas in RootCanvases()) RaycastWalk(canvas.Transform, blocks: true, screenPoint, ref hit);
        return hit;
    }

    public void CollectOverlay(List<UiDraw> items, int screenWidth, int screenHeight)
    {
        LayoutAll();
        foreach (var canvas in RootCanvases()) CollectWalk(canvas.Transform, 1f, items);
    }

    readonly List<Canvas> rootCanvases = new();

    /// <summary>
    /// The live root canvases by SortingOrder; equal orders keep the order the canvases were enabled in. The list
    /// is reused: callers go through it before asking again.
    /// </summary>
    List<Canvas> RootCanvases()
    {
        var list = rootCanvases;
        list.Clear();
        foreach (var c in canvases)
        {
            if (c == null || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Insertion keeps the sort stable; there are only a handful of canvases.
            int at = list.Count;
            while (at > 0 && list[at - 1].SortingOrder > c.SortingOrder) at--;
            list.Insert(at, c);
        }
        return list;
    }

    /// <summary>The canvas groups on an object: the alpha they pass on to the subtree when drawn.</summary>
    static bool ApplyGroupAlpha(GameObject go, ref float alpha)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        foreach (var c in go.Components)
        {
            if (c is not CanvasGroup group || group.IsDestroyed || !group.Enabled) continue;
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }
        return true;
    }

    /// <summary>
    /// The canvas groups on an object: whether the subtree can be hit. Alpha plays no part: a faded-out panel
    /// that still blocks raycasts keeps catching the pointer, as a fading dialog must until it is switched off.
    /// </summary>
    static bool ApplyGroupBlocking(GameObject go, ref bool blocks)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        foreach (var c in go.Components)
        {
            if (c is not CanvasGroup group || group.IsDestroyed || !group.Enabled) continue;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        return true;
    }

    /// <summary>
    /// Live graphics depth-first in draw order. Under a group that does not block raycasts nothing is hit, but
    /// the walk goes on: a group further down that ignores its parents may block again.
    /// </summary>
    static void RaycastWalk(Transform t, bool blocks, Vector2 point, ref Graphic? hit)
    {
        var go = t.GameObject;
        if (!ApplyGroupBlocking(go, ref blocks)) return;
        if (blocks)
            foreach (var c in go.Components)
                if (c is Graphic graphic && !graphic.IsDestroyed && graphic.IsActiveAndEnabled && graphic.RaycastTarget && graphic.Contains(point)) hit = graphic;
        foreach (var child in t.Children) RaycastWalk(child, blocks, point, ref hit);
    }

    /// <summary>Live graphics depth-first in draw order with the canvas-group alpha, blocking or not.</summary>
    void CollectWalk(Transform t, float alpha, List<UiDraw> items)
    {
        var go = t.GameObject;
        if (!ApplyGroupAlpha(go, ref alpha)) return;
        foreach (var c in go.Components)
        {
            if (c is not Graphic graphic || graphic.IsDestroyed || !graphic.IsActiveAndEnabled) continue;
            try { graphic.Collect(items, alpha); }
            catch (Exception e) { Runtime.Log.LogException(e); }
        }
        foreach (var child in t.Children) CollectWalk(child, alpha, items);
    }
}
