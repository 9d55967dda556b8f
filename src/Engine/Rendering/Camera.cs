using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A view into the scene. The camera looks along its transform's +z with +y up. Screen points are pixels from
/// the bottom-left corner of the camera's target (the Screen, or TargetTexture); their z is the distance in
/// front of the camera in world units. Viewport points are the same scaled to [0, 1].
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    readonly List<ICameraPass> passes = new();
    float? aspectOverride;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    [NonSerializedField]
    public Color BackgroundColor { get => ClearColor; set => ClearColor = value; }

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in increasing depth order.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture is { } t ? t.Width : ScreenSize().width;
    public int PixelHeight => TargetTexture is { } t ? t.Height : ScreenSize().height;

    /// <summary>Width over height of the target, unless set explicitly.</summary>
    [NonSerializedField]
    public float Aspect
    {
        get => aspectOverride ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>The first enabled camera whose object is tagged "MainCamera", or null.</summary>
    public static Camera? Main => RenderSystem.Find()?.MainCamera;

    /// <summary>Every enabled camera of the current runtime.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Find()?.Cameras ?? [];

    /// <summary>Passes run after the opaque scene (in order of adding) by the host.</summary>
    public IReadOnlyList<ICameraPass> Passes => passes;

    public void AddPass(ICameraPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!passes.Contains(pass)) passes.Add(pass);
    }

    public bool RemovePass(ICameraPass pass) => passes.Remove(pass);

    protected override void OnEnable() => GameObject.Runtime?.GetSystem<RenderSystem>().Register(this);
    protected override void OnDisable() => GameObject.Runtime?.FindSystem<RenderSystem>()?.Unregister(this);

    (int width, int height) ScreenSize()
    {
        var screen = (GameObject.Runtime?.FindSystem<RenderSystem>() ?? RenderSystem.Find())?.Screen;
        return screen is null ? (1080, 1920) : (screen.Width, screen.Height);
    }
}
