using Engine.Core;

/// <summary>The player's saved record: the level to play next and the settings. Saved whole as JSON.</summary>
[Serializable]
public class UserData
{
    public const string _path = "GitIgnore/SaveData/user_data.txt";

    public int level = 1;
    public bool vibration = true;
    public bool sound = true;
    public bool checkAirplaneMode = false;

    // Not part of the file (private, not serialized): why the latest save did not reach the disk.
    string? saveProblem;

    /// <summary>Null when the latest save reached the disk; otherwise what went wrong (the progress lives on in memory).</summary>
    public string? SaveProblem => saveProblem;

    public static UserData Load()
    {
        var record = SaveDataUtil.Load(_path, UserDataJson.Records.UserData) ?? new UserData();
        if (record.level <= 0) record.level = 1;
        return record;
    }

    /// <summary>
    /// Writes the record. A file that cannot be written (no permission, a folder in its place, a full disk) does not
    /// stop the game: the error is logged once, naming the file, the record stays in memory, and the next save tries
    /// again.
    /// </summary>
    public void Save()
    {
        try
        {
            SaveDataUtil.Save(_path, this, UserDataJson.Records.UserData);
            if (saveProblem != null) Debug.Log($"[UserData.Save] the save file {SaveDataUtil.FullPath(_path)} is written again");
            saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (saveProblem == null)
                Debug.LogError($"[UserData.Save] the save file {SaveDataUtil.FullPath(_path)} cannot be written ({e.Message}); "
                    + "progress is kept in memory and saved again at the next level end");
            saveProblem = e.Message;
        }
    }

    public void Delete() => SaveDataUtil.Delete(_path);

    public void ClearLevel()
    {
        // The last level number stays the last: one more would wrap to a negative level.
        if (level < int.MaxValue) level++;
        Save();
    }

    public void FailLevel() => Save();

    public void StartLevel() { }

    public void OnLoad() { }
}
