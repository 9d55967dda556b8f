using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using FsCheck.Xunit;
using Vorlan.HyperCasual;

namespace Game.Tests.Robustness;

/// <summary>
/// Damaged save and preference files: keys the record does not know are still ignored and missing keys still
/// default, but nothing the player had is overwritten without a copy kept aside and a warning naming the file.
/// </summary>
public class DamagedSaveTests
{
    const string Valid = "{\"level\":7,\"vibration\":false,\"sound\":true,\"checkAirplaneMode\":false}";

    static string SaveFile => Path.Combine(Application.PersistentDataPath, "GitIgnore", "SaveData", "user_data.txt");

    static void WriteSave(string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllText(SaveFile, text);
    }

    /// <summary>The texts kept aside next to the save ("user_data.txt.corrupt", ".corrupt.1", ...).</summary>
    static string[] KeptAside() => Directory.GetFiles(Path.GetDirectoryName(SaveFile)!, "user_data.txt.corrupt*").Select(File.ReadAllText).ToArray();

    [Theory]
    [InlineData("{\"letel\":5,\"vibration\":true,\"sound\":true,\"checkAirplaneMode\":false}", 1, "\"letel\"")]
    [InlineData("{\"Level\":5}", 1, "\"Level\"")]
    [InlineData("{\"level\":5,\"coins\":300}", 5, "\"coins\"")]
    public void AKeyTheRecordDoesNotKnow_IsIgnored_ButTheFileIsKeptAside_WithOneWarningNamingFileAndKey(string text, int level, string key)
    {
        using var host = new HeadlessHost();
        WriteSave(text);

        var user = UserData.Load();
        user.Save(); // the start-up save rewrites the file

        Assert.Equal(level, user.level);
        Assert.Equal([text], KeptAside());
        var warning = Assert.Single(host.LogMessages(LogType.Warning));
        Assert.Contains(SaveFile, warning);
        Assert.Contains(key, warning);
    }

    [Theory]
    [InlineData("{\"level\":5}")]
    [InlineData("{\"level\":5,\"vibration\":false,\"sound\":false,\"checkAirplaneMode\":true}")]
    public void AFileOfKnownKeys_LeavesNoCopyAndNoWarning(string text)
    {
        using var host = new HeadlessHost();
        WriteSave(text);
        UserData.Load().Save();
        Assert.Empty(KeptAside());
        Assert.Empty(host.LogMessages(LogType.Warning));
    }

    /// <summary>
    /// One flipped bit anywhere in a valid save: after the start-up load and save, either every member of the
    /// damaged text is still in the file with its value, or the damaged text is kept aside. (A flip inside a value
    /// that stays valid, such as 7 to 6, is a different save, not a loss.)
    /// </summary>
    [Property(MaxTest = 300)]
    public void AFlippedBit_NeverLosesAMemberWithoutACopy(int position)
    {
        using var host = new HeadlessHost();
        var bytes = System.Text.Encoding.UTF8.GetBytes(Valid);
        int bit = (int)((uint)position % (uint)(bytes.Length * 8));
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        Directory.CreateDirectory(Path.GetDirectoryName(SaveFile)!);
        File.WriteAllBytes(SaveFile, bytes);
        var damaged = File.ReadAllText(SaveFile);

        UserData.Load().Save();

        if (AllMembersKept(damaged, File.ReadAllText(SaveFile))) return;
        Assert.Contains(damaged, KeptAside());
    }

    static bool AllMembersKept(string damaged, string saved)
    {
        try
        {
            using var before = JsonDocument.Parse(damaged);
            using var after = JsonDocument.Parse(saved);
            if (before.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var member in before.RootElement.EnumerateObject())
                if (!after.RootElement.TryGetProperty(member.Name, out var kept) || kept.GetRawText() != member.Value.GetRawText()) return false;
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The kit's own record inside the preferences: a damaged member keeps the rest of the record.</summary>
    [Theory]
    [InlineData("{\"totalPlayTime\":5000.5,\"testGroupAssigned\":true,\"reviewRequested\":true,\"testGroupValues\":[\"b\"],\"interstitialCount\":\"7\",\"msaa\":2}", "\"interstitialCount\"")]
    [InlineData("{\"totalPlayTime\":5000.5,\"testGroupAssigned\":true,\"reviewRequested\":true,\"testGroupValues\":[\"b\"],\"msaa\":2,\"bannerCont\":1}", "\"bannerCont\"")]
    public void ADamagedKitRecord_KeepsWhatReads_KeepsTheTextAside_AndNamesFileAndKey(string stored, string member)
    {
        using var kit = new Game.Tests.service_kit.KitFixture();
        PlayerPrefs.SetString(SystemService.playerPrefsSaveDataKey, stored);
        var (service, _) = kit.CreateService();
        service.ManualStart(null);

        var data = service.saveData!;
        Assert.Equal((5000.5, true, true, 2), (data.totalPlayTime, data.testGroupAssigned, data.reviewRequested, data.msaa));
        Assert.Equal(["b"], data.testGroupValues!);
        var warning = Assert.Single(kit.Host.LogMessages(LogType.Warning), w => w.Contains("[PlayerPrefs]"));
        Assert.Contains(PlayerPrefs.FilePath, warning);
        Assert.Contains(SystemService.playerPrefsSaveDataKey, warning);
        Assert.Contains(member, warning);
        var aside = Directory.GetFiles(kit.DataFolder, "prefs.json.*.corrupt*");
        Assert.Equal(stored, File.ReadAllText(Assert.Single(aside)));
    }

    const string KitRecord = "{\"totalPlayTime\":5000.5,\"vibrationEnabled\":true,\"soundEnabled\":true,\"testGroupAssigned\":true,\"reviewRequested\":true,\"testGroupValues\":[\"b\"],\"urpDpi\":250,\"msaa\":2,\"interstitialCount\":7,\"rewardedCount\":1,\"bannerCount\":0,\"firstOpenTime\":\"1/1/2026\",\"userData\":null}";

    /// <summary>A flipped bit in the kit's record: the start never throws, and a member that does not come back is kept in the text aside.</summary>
    [Property(MaxTest = 200)]
    public void AFlippedBitInTheKitRecord_NeverLosesAMemberWithoutACopy(int position)
    {
        using var host = new HeadlessHost();
        var bytes = System.Text.Encoding.UTF8.GetBytes(KitRecord);
        int bit = (int)((uint)position % (uint)(bytes.Length * 8));
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        var damaged = System.Text.Encoding.UTF8.GetString(bytes);
        PlayerPrefs.SetString(SystemService.playerPrefsSaveDataKey, damaged);

        var record = PrefsRecord.Load<SystemService.SaveData>(SystemService.playerPrefsSaveDataKey);

        if (record != null && AllMembersKept(damaged, JsonUtility.ToJson(record))) return;
        var aside = Directory.GetFiles(Application.PersistentDataPath, "prefs.json.*.corrupt*").Select(File.ReadAllText);
        Assert.Contains(damaged, aside);
    }

    /// <summary>A flipped bit anywhere in the preference file: reading never throws, and a file that cannot be read is kept aside.</summary>
    [Property(MaxTest = 200)]
    public void AFlippedBitInThePreferenceFile_ReadsOrIsKeptAside(int position)
    {
        using var host = new HeadlessHost();
        var store = host.Runtime.GetSystem<PlayerPrefsStore>();
        store.Set("Game.Level", PrefValue.Of(12));
        store.Set(SystemService.playerPrefsSaveDataKey, PrefValue.Of(KitRecord));
        store.Save();
        var bytes = File.ReadAllBytes(store.FilePath);
        int bit = (int)((uint)position % (uint)(bytes.Length * 8));
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));
        File.WriteAllBytes(store.FilePath, bytes);

        var fresh = new PlayerPrefsStore(store.FilePath);
        _ = fresh.Values;

        if (fresh.Values.Count == 2) return;
        Assert.True(File.Exists(store.FilePath + ".corrupt") || fresh.Values.Count > 0, "the damaged preference file was neither read nor kept");
    }
}
