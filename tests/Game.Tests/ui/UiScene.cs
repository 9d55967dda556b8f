using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Templates;
using Engine.UI;
using Game.Tests.service_kit;
using Vorlan.HyperCasual;

namespace Game.Tests.ui;

/// <summary>
/// The shipped UI root ("Ui/UiRoot") in a headless engine with the game's records in place: a player record
/// saved in the run's temporary data folder, a started service kit and, unless left out, the debug controls
/// (which the touch cursor needs). The records are process-wide, so these tests share the whole-game collection.
/// </summary>
sealed class UiScene : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly KitFixture kit = new();

    public UiScene(bool withDebugManager = true, int level = 1)
    {
        GameAssets.Register();
        Resources.Root = GameAssets.ResourcesRoot;
        Data.user = UserData.Load();
        Data.user.level = level;
        Data.input = new InputData();
        Data.level = null;
        Data.game = new GameData();

        var (system, _) = kit.CreateService();
        system.ManualStart(null);
        Data.game.system = system;
        if (withDebugManager) Data.game.debug = new GameObject("DebugManager").AddComponent<DebugManager>();

        var root = Resources.Load<GameObject>("Ui/UiRoot")
            ?? throw new InvalidOperationException("Ui/UiRoot did not load: " + string.Join("; ", Errors));
        Ui = Object.Instantiate(root).GetComponent<UiManager>() ?? throw new InvalidOperationException("Ui/UiRoot has no UiManager");
        Data.game.ui = Ui;
        Ui.Initialize();
        Step();
    }

    public HeadlessHost Host => kit.Host;
    public UiManager Ui { get; }
    public string SavePath => Path.Combine(kit.DataFolder, "GitIgnore", "SaveData", "user_data.txt");

    public void Step(int frames = 1) => Host.Step(frames, Frame);

    public void SetNetwork(NetworkReachability reachability) =>
        Host.Runtime.GetSystem<DeviceServices>().NetworkProbe = new FixedNetworkProbe(reachability);

    /// <summary>A runner stepped once per frame in Update, as the level loop steps its routines.</summary>
    public RoutineDriver Run(IEnumerator routine)
    {
        var driver = new GameObject("RoutineDriver").AddComponent<RoutineDriver>();
        driver.Begin(routine);
        return driver;
    }

    /// <summary>A press in one frame and the release in the next, at the element's centre as laid out then.</summary>
    public void Tap(Component element)
    {
        Host.PointerDown(CentreOf(element));
        Step();
        Host.MovePointer(CentreOf(element));
        Host.PointerUp();
        Step();
    }

    /// <summary>The centre of an element on the screen, in pointer pixels (the canvas's world space is the screen).</summary>
    public static Vector2 CentreOf(Component element)
    {
        var corners = RectTransform.Of(element.GameObject).GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    public IEnumerable<string> Errors => Host.LogMessages(LogType.Error).Concat(Host.LogMessages(LogType.Exception));

    public void Dispose()
    {
        Time.TimeScale = 1f;
        kit.Dispose();
    }
}

/// <summary>Steps one routine per frame from Update; <see cref="Finished"/> turns true in the step it ends.</summary>
sealed class RoutineDriver : Behaviour
{
    ManualCoroutine? runner;
    public bool Finished { get; private set; }
    public int Steps { get; private set; }

    public void Begin(IEnumerator routine) => runner = new ManualCoroutine(routine, moveNext: false);

    protected override void Update()
    {
        if (runner == null || Finished) return;
        Steps++;
        Finished = !runner.MoveNext();
    }
}

/// <summary>Records a button's four flags as its owner sees them in Update, once per frame.</summary>
sealed class ButtonProbe : Behaviour
{
    public UiButton? button;
    public readonly List<(bool clicked, bool down, bool up, bool held)> Frames = new();

    protected override void Update()
    {
        if (button != null) Frames.Add((button.justClicked, button.justPointerDown, button.justPointerUp, button.pointerDown));
    }
}

/// <summary>
/// Delivers a whole click (down, up, click) to some buttons inside one frame, before anything polls them: what the
/// event system does when a touch begins and ends between two frames, or several fingers land at once.
/// </summary>
[ExecutionOrder(-500)]
sealed class ClickInjector : Behaviour
{
    public readonly List<UiButton> Pending = new();

    protected override void Update()
    {
        var data = new PointerEventData();
        foreach (var button in Pending)
        {
            button.OnPointerDown(data);
            button.OnPointerUp(data);
            button.OnPointerClick(data);
        }
        Pending.Clear();
    }
}
