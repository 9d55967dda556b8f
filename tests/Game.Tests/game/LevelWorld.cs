using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Templates;
using Engine.UI;

namespace Game.Tests.game;

/// <summary>
/// A small hand-built game scene on a headless host: main camera, UI root with the clear and fail screens, touch
/// surface, debug controls and a <see cref="LevelManager"/> over the given level templates, with fresh records in
/// <see cref="Data"/>. The templates are made once the host runs. <see cref="StartLoop"/> adds the level loop as the main manager runs it, without the
/// service kit.
/// </summary>
sealed class LevelWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public LevelWorld(Func<GameObject[]> templates, int level = 1, bool developmentBuild = true, bool firstLoadEnabled = false)
    {
        DataFolder = HeadlessHost.CreateTempDataFolder();
        Host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = DataFolder, IsDevelopmentBuild = developmentBuild });
        Host.ScreenSize = new Vector2(1080f, 1920f);
        GameAssets.Register();
        Resources.Root = FixtureResources.Root;

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 2.2f, -11f);
        Camera = cameraObject.AddComponent<Engine.Rendering.Camera>();

        var uiObject = new GameObject("Ui");
        Ui = uiObject.AddComponent<UiManager>();
        Ui.levelUiRoot = new GameObject("LevelUiRoot").Transform;
        Ui.levelUiRoot.SetParent(uiObject.Transform, false);
        Ui.windowRoot = new GameObject("WindowRoot").Transform;
        Ui.windowRoot.SetParent(uiObject.Transform, false);
        var screens = new GameObject("Screens");
        screens.Transform.SetParent(uiObject.Transform, false);
        Ui.clearLevel = screens.AddComponent<UiClearLevel>();
        Ui.failLevel = screens.AddComponent<UiFailLevel>();
        Ui.cursor = screens.AddComponent<UiCursor>();

        // The touch surface covers the screen on an overlay canvas, so the event system's pointer events reach it.
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var surface = new GameObject("TouchSurface");
        var rect = surface.AddComponent<RectTransform>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        surface.AddComponent<Image>();
        Input = surface.AddComponent<InputManager>();
        Debug = new GameObject("DebugManager").AddComponent<DebugManager>();

        Manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        Manager.firstLoadEnabled = firstLoadEnabled;
        foreach (var template in templates()) template.Transform.SetParent(Manager.Transform, false);

        Data.user = new UserData { level = level };
        Data.game = new GameData { mainCamera = Camera, level = Manager, ui = Ui, debug = Debug };
        Data.level = null;
        Data.input = new InputData();
        Data.abTest = new AbTest();
        Data.ad = new AdData();

        Ui.Initialize();
        Manager.Initialize();
    }

    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public Engine.Rendering.Camera Camera { get; }
    public UiManager Ui { get; }
    public InputManager Input { get; }
    public DebugManager Debug { get; }
    public LevelManager Manager { get; }
    public Level Level => Data.level ?? throw new InvalidOperationException("no level is running");
    public string SavePath => Path.Combine(DataFolder, "GitIgnore", "SaveData", "user_data.txt");

    /// <summary>A bare level template: a Level with its "Player" (player and hand) and "LevelCamera" children.</summary>
    public static GameObject BareTemplate(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<Level>();
        var player = new GameObject("Player");
        player.Transform.SetParent(root.Transform, false);
        player.AddComponent<global::Player>();
        player.AddComponent<PlayerHand>();
        var camera = new GameObject("LevelCamera");
        camera.Transform.SetParent(root.Transform, false);
        camera.AddComponent<LevelCamera>();
        return root;
    }

    /// <summary>Copies of shipped level templates, e.g. "Levels/Level01".</summary>
    public static GameObject Shipped(string path)
    {
        Resources.Root = FixtureResources.Root;
        return Object.Instantiate(Resources.Load<GameObject>(path)!);
    }

    /// <summary>Runs the level loop from the next frame on, as the main manager does once start-up is over.</summary>
    public LevelLoop StartLoop()
    {
        Data.game.initialized = true;
        var loop = new GameObject("MainLoop").AddComponent<LevelLoop>();
        loop.world = this;
        return loop;
    }

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public bool StepUntil(Func<bool> condition, float seconds) => Host.StepUntil(condition, (int)(seconds / Frame), Frame);

    public IEnumerable<string> Errors => Host.LogMessages(LogType.Error).Concat(Host.LogMessages(LogType.Exception));

    public void Dispose()
    {
        Host.Dispose();
        HeadlessHost.DeleteTempDataFolder(DataFolder);
    }
}

/// <summary>The main manager's level loop without the service kit: sample input, then step the runner.</summary>
sealed class LevelLoop : Behaviour
{
    internal LevelWorld world = null!;
    ManualCoroutine? runner;
    public int levelsStarted;

    protected override void Update()
    {
        world.Input.UpdateEvent();
        if (runner == null) runner = new ManualCoroutine(CoLoop(), true);
        else runner.MoveNext();
    }

    IEnumerator CoLoop()
    {
        while (true)
        {
            Data.StartLevel();
            world.Ui.StartLevel();
            world.Manager.StartLevel();
            levelsStarted++;
            yield return Data.level!.CoStartLevel();
        }
    }
}
