/*
 * Checks the preference store and the static PlayerPrefs calls built on it. Values live in memory
 * until Save writes them to prefs.json, so the tests open a second store on the same path to see
 * what really reached the disk. Further tests cover typed reads, deletion and corrupt files, which
 * are moved aside so that the game can start with an empty store.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;

namespace Engine.Tests.Storage;

public class PlayerPrefsTests
{
    [Fact]
    public void SavedValues_AreReadBackByANewStore()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = new PlayerPrefsStore(path);
        store.Set("name", PrefValue.Of("声音：开"));
        store.Set("level", PrefValue.Of(-42));
        store.Set("volume", PrefValue.Of(0.1f));
        // JSON has no number for NaN, so this value needs a form of its own in the file to come
        // back as NaN.
        store.Set("broken", PrefValue.Of(float.NaN));
        store.Save();

        // A new store has nothing in memory, so the values below can come from the file alone.
        var reread = new PlayerPrefsStore(path);
        Assert.Equal("声音：开", reread.GetString("name"));
        Assert.Equal(-42, reread.GetInt("level"));
        Assert.Equal(0.1f, reread.GetFloat("volume"));
        Assert.True(float.IsNaN(reread.GetFloat("broken")));
    }

    [Fact]
    public void Values_ReachTheFileOnlyOnSave()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var store = new PlayerPrefsStore(path);
        store.Set("a", PrefValue.Of(1));

        Assert.False(File.Exists(path));
        // A second store on the same path does not see the unsaved value either.
        Assert.False(new PlayerPrefsStore(path).HasKey("a"));
    }

    [Fact]
    public void AKeyReadAsAnotherKind_GivesTheDefault()
    {
        using var temp = new TempFolder();
        var store = new PlayerPrefsStore(temp.File("prefs.json"));
        // A stored value keeps its kind. Reading text as a number gives the caller's default
        // without an exception and leaves the text in place.
        store.Set("k", PrefValue.Of("text"));

        Assert.Equal(7, store.GetInt("k", 7));
        Assert.Equal(1.5f, store.GetFloat("k", 1.5f));
        Assert.Equal("text", store.GetString("k"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
    }

    [Fact]
    public void DeleteKey_AndDeleteAll_RemoveValues()
    {
        using var temp = new TempFolder();
        var store = new PlayerPrefsStore(temp.File("prefs.json"));
        store.Set("a", PrefValue.Of(1));
        store.Set("b", PrefValue.Of(2));

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.Empty(store.Values);
    }

    [Fact]
    public void Facade_UsesTheCurrentRuntimesDataFolder()
    {
        // The host supplies the data folder, so the static calls write there and not to a real
        // player's preferences.
        using var host = new HeadlessHost();
        PlayerPrefs.SetInt("Vorlan.Count", 3);
        PlayerPrefs.Save();

        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "prefs.json")));
        Assert.Equal(3, PlayerPrefs.GetInt("Vorlan.Count"));
    }

    /// <summary>
    /// The rows go from the outside in: text that is not JSON, a root that is not an object, an
    /// entry that is not an object, a value of the wrong kind, and an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("{\"a\": {\"int\": \"five\"}}")]
    [InlineData("{\"a\": {\"colour\": 1}}")]
    public void CorruptFile_IsMovedAside_WithALoggedError_AndTheStoreStartsEmpty(string content)
    {
        using var host = new HeadlessHost();
        var path = Path.Combine(Application.PersistentDataPath, "prefs.json");
        // The file is put in place before the first PlayerPrefs call, so the store finds it when
        // it loads.
        File.WriteAllText(path, content);

        Assert.False(PlayerPrefs.HasKey("a"));
        PlayerPrefs.SetInt("fresh", 1);
        PlayerPrefs.Save();

        // The damaged text is kept unchanged, even though a save has since written a new
        // prefs.json.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
        var error = Assert.Single(host.Log.Recent, e => e.Type == LogType.Error);
        Assert.Contains("prefs.json.corrupt", error.Message);
        Assert.Equal(1, new PlayerPrefsStore(path).GetInt("fresh"));
    }

    [Fact]
    public void ASecondCorruptFile_DoesNotReplaceTheFirstOneKeptAside()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        File.WriteAllText(path, "first");
        // The lookup makes sure the file has been read, and so moved aside, before the next one is
        // written to the same path.
        _ = new PlayerPrefsStore(path).HasKey("x");
        File.WriteAllText(path, "second");
        _ = new PlayerPrefsStore(path).HasKey("x");

        Assert.Equal("first", File.ReadAllText(path + ".corrupt"));
        // The first damaged file keeps the plain name, and the next one gets a number after it.
        Assert.Equal("second", File.ReadAllText(path + ".corrupt.1"));
    }
}
