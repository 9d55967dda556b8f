using Engine.Core;

/// <summary>
/// The shared records of the running game, filled at start-up by <see cref="MainManager"/>. Each running engine
/// keeps its own set, so engines side by side (the tests run whole games in parallel) never see each other's
/// records; code outside any engine (tools) keeps one set per thread.
/// </summary>
public static class Data
{
    public static UserData user { get => Records.user; set => Records.user = value; }
    public static GameData game { get => Records.game; set => Records.game = value; }
    public static Level? level { get => Records.level; set => Records.level = value; }
    public static InputData input { get => Records.input; set => Records.input = value; }
    public static AbTest abTest { get => Records.abTest; set => Records.abTest = value; }
    public static AdData ad { get => Records.ad; set => Records.ad = value; }

    /// <summary>Loads the player record and makes every other record new.</summary>
    public static void Initialize()
    {
        user = UserData.Load();
        game = new GameData();
        level = null;
        input = new InputData();
        abTest = new AbTest();
        ad = new AdData();
    }

    public static void StartLevel()
    {
        user.StartLevel();
        game.StartLevel();
    }

    sealed class RecordSet : RuntimeSystem
    {
        public UserData user = null!;
        public GameData game = null!;
        public Level? level;
        public InputData input = null!;
        public AbTest abTest = null!;
        public AdData ad = null!;
    }

    [ThreadStatic] static RecordSet? outsideAnyEngine;

    static RecordSet Records => Runtime.Current?.GetSystem<RecordSet>() ?? (outsideAnyEngine ??= new RecordSet());
}
