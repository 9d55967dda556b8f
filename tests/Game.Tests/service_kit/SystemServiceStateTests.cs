/*
 * Checks how SystemService creates, repairs, stores and reloads its saved state, which lives as
 * JSON under one PlayerPrefs key. Each test builds a KitFixture, creates a service from it and
 * calls ManualStart, which loads the record. Tests that need a particular starting record write it
 * to PlayerPrefs before that call. Where the point is that a save really happened, the result is
 * read back from the stored JSON and not from the service.
 */
using Engine.Storage;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class SystemServiceStateTests
{
    const string Key = SystemService.playerPrefsSaveDataKey;

    [Fact]
    public void First_start_creates_a_fresh_record_and_stores_it()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);

        var saved = JsonUtility.FromJson<SystemService.SaveData>(PlayerPrefs.GetString(Key));
        Assert.True(saved.vibrationEnabled);
        Assert.True(saved.soundEnabled);
        Assert.Equal(1, saved.msaa);
        Assert.Equal(250f, saved.urpDpi);
        Assert.True(saved.testGroupAssigned);
        Assert.False(string.IsNullOrEmpty(saved.firstOpenTime));
        Assert.True(File.Exists(Path.Combine(kit.DataFolder, "prefs.json"))); // flushed to disk at once
    }

    /// <summary>
    /// The three texts fail in different ways: the first does not parse, the second is valid JSON
    /// of the wrong shape, and "null" parses but yields no object.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    public void A_corrupt_record_gives_a_fresh_one_without_a_crash_and_is_overwritten_at_the_next_save(string broken)
    {
        using var kit = new KitFixture();
        PlayerPrefs.SetString(Key, broken);
        var (service, _) = kit.CreateService();
        service.ManualStart(null);

        Assert.NotNull(service.saveData);
        Assert.Equal(1, service.saveData!.msaa);
        Assert.False(string.IsNullOrEmpty(service.saveData.firstOpenTime));
        var stored = JsonUtility.FromJson<SystemService.SaveData>(PlayerPrefs.GetString(Key)); // saved by the A/B step
        Assert.True(stored.testGroupAssigned);
    }

    [Fact]
    public void A_record_without_msaa_and_density_is_repaired_and_keeps_the_rest()
    {
        using var kit = new KitFixture();
        // Zero in msaa and urpDpi counts as missing, so both get defaults. The other fields hold
        // values unlike those of a fresh record, so a repair that replaced the whole record would
        // show.
        PlayerPrefs.SetString(Key, "{\"totalPlayTime\":12.5,\"vibrationEnabled\":false,\"testGroupAssigned\":true,\"msaa\":0,\"urpDpi\":0,\"interstitialCount\":3}");
        var (service, _) = kit.CreateService();
        // Must be set before ManualStart, which does the repair. 200 differs from the 250 of a
        // fresh record, which shows that the density comes from these settings.
        service.resolutionSettings.defaultUrpDpi = 200f;
        service.ManualStart(null);

        var data = service.saveData!;
        Assert.Equal(1, data.msaa);
        Assert.Equal(200f, data.urpDpi);
        Assert.Equal(12.5, data.totalPlayTime);
        Assert.False(data.vibrationEnabled);
        Assert.Equal(3, data.interstitialCount);
    }

    [Serializable]
    public class GameRecord
    {
        public int level;
        public string? name;
        public List<int> scores = new();
    }

    [Fact]
    public void The_games_record_round_trips_through_the_saved_state_across_runs()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        Assert.Equal(0, service.LoadUserData<GameRecord>().level); // nothing stored: a default record

        // The braces after scores add to the list that the field initializer made, so that list
        // must not be null. The non-ASCII name checks that text survives the nested JSON.
        Assert.True(service.SaveUserData(new GameRecord { level = 7, name = "关卡", scores = { 3, 1 } }));

        // A second service on the same kit plays the part of the next run: it shares only the
        // stored preferences with the first, so the record must come from there.
        var (again, _) = kit.CreateService();
        again.ManualStart(null);
        var loaded = again.LoadUserData<GameRecord>();
        Assert.Equal(7, loaded.level);
        Assert.Equal("关卡", loaded.name);
        Assert.Equal(new[] { 3, 1 }, loaded.scores);
    }

    [Fact]
    public void Broken_user_data_loads_as_a_default_record_and_saving_before_start_answers_false()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        // No record is loaded before ManualStart, so there is nothing to put the user data in; the
        // call answers false and does not throw.
        Assert.False(service.SaveUserData(new GameRecord()));

        service.ManualStart(null);
        // Damages only the inner text, which is parsed separately; the record around it stays
        // valid.
        service.saveData!.userData = "{ broken";
        Assert.Equal(0, service.LoadUserData<GameRecord>().level);
    }

    [Fact]
    public void Counters_and_the_vibration_switch_are_saved_at_once()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        service.OnInterstitialAdEnd();
        service.OnRewardedAdEnd();
        service.SetEnableVibration(false);

        // Nothing between the three calls and this read asks for a save, so each call must have
        // stored its own change.
        var stored = JsonUtility.FromJson<SystemService.SaveData>(PlayerPrefs.GetString(Key));
        Assert.Equal((1, 1, false), (stored.interstitialCount, stored.rewardedCount, stored.vibrationEnabled));
        Assert.False(service.VibrationEnabled);
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_saving_the_games_record_answers_false()
    {
        using var kit = new KitFixture();
        var (service, _) = kit.CreateService();
        service.ManualStart(null);
        var prefs = Path.Combine(kit.DataFolder, "prefs.json");
        // ManualStart has already written the file, and a directory can't be created while a file
        // holds the same name.
        File.Delete(prefs);
        Directory.CreateDirectory(prefs); // the file's place is taken: every write fails

        service.OnInterstitialAdEnd(); // must not throw into the game's loop
        // The second failed write in a row; without it the single-error check below would not show
        // that repeats are kept quiet.
        Assert.False(service.SaveUserData(new GameRecord { level = 2 }));
        // One error naming the file for the run of failures, not an exception (and an exception report) per save.
        Assert.Single(kit.Host.LogMessages(Engine.Core.LogType.Error), m => m.Contains(prefs));
        Assert.DoesNotContain(kit.Host.Log.Recent, e => e.Type == Engine.Core.LogType.Exception);
    }
}
