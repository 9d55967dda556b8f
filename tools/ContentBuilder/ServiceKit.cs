using Engine.Core;
using Engine.UI;
using Vorlan;
using Vorlan.HyperCasual;

namespace ContentBuilder;

/// <summary>The service kit's and the sound manager's objects in the main scene.</summary>
public static class ServiceKit
{
    public const string SoundRoot = "Sounds";
    public const string DebugMenuPath = KitTemplates.DebugMenuPath;
    public const string EmergencyNextButtonPath = KitTemplates.EmergencyNextButtonPath;
    const int UiLayer = 5;
    // The game's canvas draws at 0 and the local ad SDK's cards at 1000 and up.
    const int KitCanvasSortingOrder = 100;

    public static GameObject SystemService()
    {
        var go = GameObject.CreateDetached("SystemService");
        var system = go.AddComponent<SystemService>();
        system.adService = go.AddComponent<AdService>();
        system.hiddenCommand = go.AddComponent<HiddenCommand>();
        // Taps on screen areas 1, 5 and 9 (bottom left, centre, top right) open the debug menu.
        system.hiddenCommand.password = "159";
        system.debugMenuPrefab = Load<DebugMenuBase>(DebugMenuPath);
        system.resolutionSettings.urpAssets = new[] { 1024, 2048, 4096 }
            .Select(size => Engine.Templates.Resources.Load<Engine.Rendering.RenderPipelineSettings>($"Vorlan/Settings/RenderPipeline{size}")
                            ?? throw new InvalidDataException($"the render settings asset for shadow maps of {size} is missing"))
            .ToArray();
        // Shadows follow the picture actually drawn: a desktop window at 96 dpi renders at 1:1, not at 250 dpi.
        system.resolutionSettings.shadowTierFromRenderedSize = true;
        return go;
    }

    /// <summary>
    /// The kit's own canvas, above the game's UI and below the ad SDK's cards: it holds the emergency next
    /// button, which shows over the game once an advert has played too long without reporting its end.
    /// </summary>
    public static GameObject KitCanvas(GameObject systemObject)
    {
        var go = GameObject.CreateDetached("KitCanvas");
        go.Layer = UiLayer;
        RectTransform.Of(go);
        go.AddComponent<Canvas>().SortingOrder = KitCanvasSortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new System.Numerics.Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        var button = Object.Instantiate(Load<GameObject>(EmergencyNextButtonPath), go.Transform);
        button.Name = "EmergencyNextButton";
        systemObject.GetComponent<AdService>()!.emergencyNextButton = button.GetComponent<Button>()
            ?? throw new InvalidDataException($"{EmergencyNextButtonPath} has no Button at its root");
        return go;
    }

    public static void ConfigureSound(GameObject go)
    {
        var sound = go.AddComponent<SoundManager>();
        sound.assetRootPath = SoundRoot;
    }

    /// <summary>A kit template written earlier in the same build (see <see cref="KitTemplates"/>).</summary>
    public static T Load<T>(string path) where T : Object =>
        Engine.Templates.Resources.Load<T>(path) ?? throw new InvalidDataException($"the kit template {path} does not load; see the log");

    /// <summary>Scene references between roots, set once every root exists.</summary>
    public static void Connect(GameObject systemObject, GameObject soundObject, Transform? canvas)
    {
        var system = systemObject.GetComponent<SystemService>()!;
        system.soundManager = soundObject.GetComponent<SoundManager>();
        system.canvasTransform = canvas;
    }
}
