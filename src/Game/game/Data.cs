/// <summary>The shared records of the running game, filled at start-up by <see cref="MainManager"/>.</summary>
public static class Data
{
    public static UserData user = null!;
    public static GameData game = null!;
    public static Level? level;
    public static InputData input = null!;
    public static AbTest abTest = null!;
    public static AdData ad = null!;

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
}
