using Engine.Audio;
using Engine.Rendering.Assets;

/// <summary>
/// Where the game's shipped resources are and which file kinds they hold. Every host that runs the game (the
/// window, the headless runner, tests, tools) registers the loaders once before opening the main scene, which
/// also starts the boot's warm-up on a worker (<see cref="BootWarmup"/>).
/// </summary>
public static class GameAssets
{
    public const string MainScene = "Scenes/Main";

    public static string ResourcesRoot => Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");

    public static void Register()
    {
        Engine.Rendering.RenderingAssets.Register();
        RenderAssets.Register();
        AudioAssets.Register();
        Engine.UI.FontAssets.Register();
        GlyphFontLoader.Register();
        BootWarmup.Start();
    }
}
