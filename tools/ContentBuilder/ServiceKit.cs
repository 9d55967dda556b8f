using Engine.Core;
using Vorlan;
using Vorlan.HyperCasual;

namespace ContentBuilder;

/// <summary>The service kit's and the sound manager's objects in the main scene.</summary>
public static class ServiceKit
{
    public const string SoundRoot = "Sounds";

    public static GameObject SystemService()
    {
        var go = GameObject.CreateDetached("SystemService");
        var system = go.AddComponent<SystemService>();
        system.adService = go.AddComponent<AdService>();
        system.hiddenCommand = go.AddComponent<HiddenCommand>();
        // Taps on screen areas 1, 5 and 9 (a diagonal from the top left) open the debug menu.
        system.hiddenCommand.password = "159";
        system.resolutionSettings.urpAssets = new[] { 1024, 2048, 4096 }
            .Select(size => Engine.Templates.Resources.Load<Engine.Rendering.RenderPipelineSettings>($"Vorlan/Settings/RenderPipeline{size}")
                            ?? throw new InvalidDataException($"the render settings asset for shadow maps of {size} is missing"))
            .ToArray();
        // Shadows follow the picture actually drawn: a desktop window at 96 dpi renders at 1:1, not at 250 dpi.
        system.resolutionSettings.shadowTierFromRenderedSize = true;
        return go;
    }

    public static void ConfigureSound(GameObject go)
    {
        var sound = go.AddComponent<SoundManager>();
        sound.assetRootPath = SoundRoot;
    }

    /// <summary>Scene references between roots, set once every root exists.</summary>
    public static void Connect(GameObject systemObject, GameObject soundObject, Transform? canvas)
    {
        var system = systemObject.GetComponent<SystemService>()!;
        system.soundManager = soundObject.GetComponent<SoundManager>();
        system.canvasTransform = canvas;
    }
}
