/// <summary>The player's saved record: the level to play next and the settings. Saved whole as JSON.</summary>
[Serializable]
public class UserData
{
    public const string _path = "GitIgnore/SaveData/user_data.txt";

    public int level = 1;
    public bool vibration = true;
    public bool sound = true;
    public bool checkAirplaneMode = false;

    public static UserData Load()
    {
        var record = SaveDataUtil.Load<UserData>(_path) ?? new UserData();
        if (record.level <= 0) record.level = 1;
        return record;
    }

    public void Save() => SaveDataUtil.Save(_path, this);

    public void Delete() => SaveDataUtil.Delete(_path);

    public void ClearLevel()
    {
        level++;
        Save();
    }

    public void FailLevel() => Save();

    public void StartLevel() { }

    public void OnLoad() { }
}
