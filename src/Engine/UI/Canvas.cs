using System.Numerics;
using Engine.Core;

namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// The root of a UI tree, drawn over the 3D scene in screen pixels. Each frame the UI system sizes the canvas
/// rectangle to the screen divided by the scale factor (from a CanvasScaler on the same object, else 1), so
/// children lay out in reference units. Canvases draw in increasing SortingOrder; nested canvases are plain
/// rectangles of their parent canvas.
/// </summary>
public sealed class Canvas : Behaviour
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>True when no canvas above this one exists (this one is placed on the screen).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    protected override void Awake() => RectTransform.Of(GameObject);
    protected override void OnEnable() => GameObject.Runtime?.GetSystem<UiSystem>().Register(this);
    protected override void OnDisable() => GameObject.Runtime?.FindSystem<UiSystem>()?.Unregister(this);

    /// <summary>Covers the screen: centre of the screen, rectangle screen / scale, scale factor applied.</summary>
    internal void PlaceOnScreen(int screenWidth, int screenHeight)
    {
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler is { Enabled: true } ? scaler.ScaleFactorFor(screenWidth, screenHeight) : 1f;
        var rt = RectTransform;
        // Written only when they differ, so a still screen leaves the UI's transforms (and their versions) alone.
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        var size = new Vector2(screenWidth, screenHeight) / ScaleFactor;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(ScaleFactor / NonZero(parentScale.X), ScaleFactor / NonZero(parentScale.Y), 1f / NonZero(parentScale.Z));
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        var centre = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (Vector3.DistanceSquared(rt.Position, centre) > 1e-6f) rt.Position = centre;
        rt.Sync();
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;
}

/// <summary>
/// Scales a canvas with the screen: the reference resolution (1080 × 1920) maps onto the screen, matching the
/// width (0), the height (1) or a blend between them in log space.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0: match the width, 1: match the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}

/// <summary>Fades and gates a UI subtree: alpha multiplies colours; interactable and raycast blocking switch it off for input.</summary>
public sealed class CanvasGroup : Behaviour
{
    bool blocksRaycasts = true, ignoreParentGroups;

    /// <summary>Fades what it covers when drawn; the pointer hits the faded graphics all the same.</summary>
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics it covers can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set { if (blocksRaycasts != value) { blocksRaycasts = value; UiSystem.NoteRaycastChange(this); } }
    }

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set { if (ignoreParentGroups != value) { ignoreParentGroups = value; UiSystem.NoteRaycastChange(this); } }
    }

    protected override void OnEnable() => UiSystem.NoteRaycastChange(this);
    protected override void OnDisable() => UiSystem.NoteRaycastChange(this);
}
