/*
 * Checks the player's record through a full round trip: UserData.Load and Save work on a real JSON
 * file, which the tests also write and read directly. The host must exist before SaveFile is used,
 * since the path and the log belong to the running environment. The cases cover a missing file,
 * incomplete or out-of-range records, text that cannot be read as a record, and deletion.
 */
using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.GameFrame;

public class UserDataTests
{
    /// <summary>
    /// Evaluated at each use, so the path follows the persistent data folder in force at that
    /// moment.
    /// </summary>
    static string SaveFile => Path.Combine(Application.PersistentDataPath, "GitIgnore", "SaveData", "user_data.txt");

    static void WriteSave(string text)
    {
        // Writing the file directly skips Save, so the folders have to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, text);
    }

    [Fact]
    public void NewPlayer_GetsDefaults_WithoutALog_AndSaveCreatesTheFoldersAndTheExactFile()
    {
        using var host = new HeadlessHost();
        var user = UserData.Load();
        Assert.Empty(host.Log.Recent);

        user.Save();

        // Comparing the entire text fixes the key order, the compact form and the closing line
        // feed.
        Assert.Equal("{\"level\":1,\"vibration\":true,\"sound\":true,\"checkAirplaneMode\":false}\n", File.ReadAllText(SaveFile));
        Assert.Equal((byte)'{', File.ReadAllBytes(SaveFile)[0]); // no byte-order mark
    }

    /// <summary>
    /// Levels below 1 are raised to 1, as -3 and 0 show, and a key that is absent keeps its
    /// default. Such records still count as readable, so no .corrupt copy is made.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":5}", 5, true, true, false)]
    [InlineData("{\"level\":-3}", 1, true, true, false)]
    [InlineData("{\"level\":0,\"sound\":false}", 1, true, false, false)]
    [InlineData("{\"checkAirplaneMode\":true,\"vibration\":false}", 1, false, true, true)]
    public void SavedRecord_IsReadByKey_WithDefaultsForMissingKeys(string text, int level, bool vibration, bool sound, bool airplane)
    {
        using var host = new HeadlessHost();
        WriteSave(text);

        var user = UserData.Load();

        Assert.Equal((level, vibration, sound, airplane), (user.level, user.vibration, user.sound, user.checkAirplaneMode));
        Assert.False(File.Exists(SaveFile + ".corrupt"));
    }

    [Fact]
    public void NegativeLevel_IsSavedBackAsOne()
    {
        using var host = new HeadlessHost();
        WriteSave("{\"level\":-3}");
        UserData.Load().Save();
        Assert.StartsWith("{\"level\":1,", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void ClearLevel_AdvancesAndSaves_FailLevel_SavesUnchanged()
    {
        using var host = new HeadlessHost();
        var user = new UserData { level = 4 };
        user.ClearLevel();
        Assert.Equal(5, UserData.Load().level);

        // The level is 5 after the clear; changing the sound first proves that FailLevel writes
        // the record and leaves the level alone.
        user.sound = false;
        user.FailLevel();
        var reloaded = UserData.Load();
        Assert.Equal((5, false), (reloaded.level, reloaded.sound));
    }

    /// <summary>
    /// The texts fail in different ways: cut off, not JSON, valid JSON that holds no record, and a
    /// value of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{\"level\":\"five\"}")]
    public void CorruptSave_IsKeptAside_Logged_AndThePlayerStartsFromDefaults(string text)
    {
        using var host = new HeadlessHost();
        WriteSave(text);

        var user = UserData.Load();
        Assert.Equal(1, user.level);
        // Saving after the failed load shows that the new record does not overwrite the text set
        // aside.
        user.Save();

        Assert.Equal(text, File.ReadAllText(SaveFile + ".corrupt"));
        Assert.Contains(host.Log.Recent, e => e.Type == LogType.Error);
        Assert.Contains(host.Log.Recent, e => e.Message.Contains("user_data.txt.corrupt"));
        Assert.StartsWith("{\"level\":1,", File.ReadAllText(SaveFile));
    }

    [Fact]
    public void Delete_RemovesTheSave_AndIsHarmlessWithoutOne()
    {
        using var host = new HeadlessHost();
        var user = new UserData();
        user.Save();
        user.Delete();
        Assert.False(SaveDataUtil.Exists(UserData._path));
        // The file is already gone, so this call passes simply by not throwing.
        user.Delete();
    }
}
