using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using Engine.Rendering;
using Vorlan;
using Vorlan.HyperCasual;

/// <summary>
/// The root of the game scene: applies the start-up settings when enabled and steps the main runner, which
/// holds start-up and then the endless level loop, once per frame.
/// </summary>
public class MainManager : Behaviour
{
    [SerializeField] InputManager _input = null!;
    [SerializeField] LevelManager _level = null!;
    [SerializeField] UiManager _ui = null!;
    [SerializeField] ResourceManager _resource = null!;
    [SerializeField] SystemService _system = null!;
    [SerializeField] ScalabilityAdWrapper _adWrapper = null!;
    [SerializeField] DebugManager? _debug = null;
    ManualCoroutine? _coroutine;

    /// <summary>The culture the game runs in, whatever the system's (numbers and dates in saves and logs).</summary>
    public const string StartupCulture = "en-US";

    protected override void OnEnable()
    {
        Time.TargetFrameRate = 60;
        var culture = CultureInfo.GetCultureInfo(StartupCulture);
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        Physics.DefaultSolverIterations = 6;
        FindSceneParts();
        Initialize();
    }

    /// <summary>
    /// The scene names the seven parts; any it leaves empty is looked up among the scene's objects, so the UI
    /// and the service kit can live in templates of their own. The debug controls are optional: a scene that
    /// carries them gets the touch cursor in every build, while their keys answer only in development builds.
    /// </summary>
    void FindSceneParts()
    {
        _input ??= Found<InputManager>();
        _level ??= Found<LevelManager>();
        _ui ??= Found<UiManager>();
        _resource ??= Found<ResourceManager>();
        _system ??= Found<SystemService>();
        _adWrapper ??= Found<ScalabilityAdWrapper>();
        _debug ??= Object.FindObjectOfType<DebugManager>();
    }

    static T Found<T>() where T : Component =>
        Object.FindObjectOfType<T>() ?? throw new InvalidOperationException($"[MainManager] the scene has no {typeof(T).Name}");

    public void Initialize() => _coroutine = new ManualCoroutine(CoInitialize(), true);

    IEnumerator CoInitialize()
    {
        // Enabled again: the previous run's records stop gating input until start-up is done.
        var previous = Data.game;
        if (previous != null)
        {
            if (previous.inEditor) Debug.Log("[MainManager.CoInitialize]");
            previous.initialized = false;
        }
        Data.Initialize();
        var game = Data.game;
        game.mainCamera = Camera.Main;
        game.level = _level;
        game.ui = _ui;
        game.resource = _resource;
        game.system = _system;
        game.adWrapper = _adWrapper;
        game.debug = _debug;

        _system.ManualStart(Data.abTest.items, () => Data.abTest.OnAssign());
        Data.abTest.OnStart();
        Data.user.Save();
        _input.Initialize();
        _level.Initialize();
        _ui.Initialize();
        _debug?.Initialize();
        yield return null;

        Data.game.initialized = true;
        while (true) yield return CoStartLevel();
    }

    public IEnumerator CoStartLevel()
    {
        if (Data.game.inEditor) Debug.Log(string.Format("[MainManager.CoStartLevel] Level:{0}", Data.user.level));
        Data.StartLevel();
        _ui.StartLevel();
        _level.StartLevel();
        _debug?.StartLevel();
        if (Data.level == null)
        {
            Debug.LogError("[MainManager] no level can be played: the scene's levels are all broken");
            while (true) yield return null;
        }
        _system.OnLevelStart(true);
        var level = Data.level!;
        yield return level.CoStartLevel();

        if (level.clearLevel) _system.OnLevelEnd(true);

        if (Data.ad.IsShowInterstitial())
        {
            if (_system.InterstitialReady)
            {
                yield return _system.CoShowInterstitial();
                _system.OnInterstitialAdEnd();
                Data.ad.OnInterstitialAdEnd();
            }
            else if (Data.user.checkAirplaneMode && Application.InternetReachability == NetworkReachability.NotReachable)
            {
                if (Data.game.inEditor) Debug.Log("[MainManager.CoStartLevel] NoConnection");
                var window = ResourcesUtil.Instantiate<UiNoConnectionWindow>("Ui/UiNoConnectionWindow", Data.game.ui.windowRoot);
                yield return window.CoOpen();
                Object.Destroy(window.GameObject);
            }
        }
    }

    protected override void Update()
    {
        if (Data.game == null) return;
        if (Data.game.initialized) _input.UpdateEvent();
        _coroutine?.MoveNext();
    }
}
