/*
 * Checks that the generated JSON contracts for the kit, test-kit and player records agree with
 * saved fixture files and with the reflection-based JsonUtility calls. One test loads the
 * fixtures, writes them back and compares bytes; another starts the kit service on them. A theory
 * converts edge-case records through both serializers in both directions. The last test collects
 * results and log messages for damaged texts and compares them with a fixture list. Each test
 * creates its host before touching PlayerPrefs or the save path.
 */
using System.Text.Json.Serialization.Metadata;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Vorlan.HyperCasual;

namespace Game.Tests.Robustness;

/// <summary>
/// The records the game and the kit save are read and written through generated JSON code. Files written by the
/// earlier, reflection-based code (kept under SavedByEarlierBuilds) must read back whole and be written back byte
/// for byte, and damaged records must still log the same messages and keep the same copies aside.
/// </summary>
public class SavedRecordFormatTests
{
    /// <summary>
    /// Read from the test's output folder, so a fixture has to be copied there by the build to be
    /// found.
    /// </summary>
    static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Robustness", "SavedByEarlierBuilds");
    const string KitKey = SystemService.playerPrefsSaveDataKey, CpiKey = CpiTestKit.playerPrefsSaveDataKey;

    /// <summary>
    /// Worked out again at each use instead of being kept in a static field, because every test and
    /// every damaged case runs on its own host.
    /// </summary>
    static string UserFile => SaveDataUtil.FullPath(UserData._path);

    /// <summary>
    /// Needs a live host, and has to run before anything reads or saves the records. File.Copy is
    /// called without overwrite, so it throws if either file already exists.
    /// </summary>
    static void PlaceFixtures()
    {
        File.Copy(Path.Combine(Fixtures, "prefs.json"), PlayerPrefs.FilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
        File.Copy(Path.Combine(Fixtures, "user_data.txt"), UserFile);
    }

    [Fact]
    public void FilesWrittenByTheEarlierCode_ReadWhole_AndAreWrittenBackByteForByte()
    {
        using var host = new HeadlessHost();
        PlaceFixtures();

        var kit = PrefsRecord.Load(KitKey, KitRecordsJson.Records.SystemServiceSaveData)!;
        var cpi = PrefsRecord.Load(CpiKey, KitRecordsJson.Records.CpiTestKitSaveData)!;
        var user = UserData.Load();

        // Checked before anything is written back: a record that was repaired or replaced by
        // defaults while loading would show up here as a message.
        Assert.Empty(host.LogMessages(LogType.Warning));
        Assert.Empty(host.LogMessages(LogType.Error));
        // The play time is compared exactly and needs full double precision; a detour through
        // float would change its digits and fail.
        Assert.Equal((1234.5678901234567, false, true, true, false), (kit.totalPlayTime, kit.vibrationEnabled, kit.soundEnabled, kit.testGroupAssigned, kit.reviewRequested));
        Assert.Equal(["B", "对照组 \"引号\" \\ <&> ✓"], kit.testGroupValues!);
        Assert.Equal((326.4f, 4, 17, 3, 250, "12/25/2026 07:50:00"), (kit.urpDpi, kit.msaa, kit.interstitialCount, kit.rewardedCount, kit.bannerCount, kit.firstOpenTime));
        Assert.Equal((0.30000000000000004, 42), (cpi.totalPlayTime, cpi.levelIndex));
        Assert.Equal((13, false, true, true), (user.level, user.vibration, user.sound, user.checkAirplaneMode));
        // The kit record holds the player's record as JSON text inside its userData string, so it
        // takes a second parse with the player's contract.
        var nested = JsonUtility.FromJson(kit.userData!, UserDataJson.Records.UserData);
        Assert.Equal((13, false, true, true), (nested.level, nested.vibration, nested.sound, nested.checkAirplaneMode));

        // Clearing first means the file holds only what the next two calls put back. Any other key
        // in the fixture would then be missing and break the byte comparison, which also needs
        // Save to have written the file.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString(KitKey, JsonUtility.ToJson(kit, KitRecordsJson.Records.SystemServiceSaveData));
        PlayerPrefs.SetString(CpiKey, JsonUtility.ToJson(cpi, KitRecordsJson.Records.CpiTestKitSaveData));
        PlayerPrefs.Save();
        user.Save();

        Assert.Equal(File.ReadAllBytes(Path.Combine(Fixtures, "prefs.json")), File.ReadAllBytes(PlayerPrefs.FilePath));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Fixtures, "user_data.txt")), File.ReadAllBytes(UserFile));
    }

    [Fact]
    public void TheKitStartingOnFilesWrittenByTheEarlierCode_KeepsTheirState()
    {
        using var kit = new Game.Tests.service_kit.KitFixture();
        PlaceFixtures();
        // The fixtures are already in place here, so the service finds saved state on ManualStart
        // instead of beginning with a fresh record.
        var (service, _) = kit.CreateService();
        service.ManualStart(null);

        var data = service.saveData!;
        Assert.Equal((1234.5678901234567, 17, 4, "12/25/2026 07:50:00"), (data.totalPlayTime, data.interstitialCount, data.msaa, data.firstOpenTime));
        Assert.Equal(13, service.LoadUserData<UserData>().level);
        // Only storage warnings count, so other start-up warnings are tolerated. The second tag
        // has no closing bracket and therefore matches any tag that begins that way.
        Assert.DoesNotContain(kit.Host.LogMessages(LogType.Warning), w => w.Contains("[PlayerPrefs]") || w.Contains("[SaveDataUtil"));
    }

    /// <summary>
    /// The values sit at the edges of the text form: NaN and infinities, which JSON has no number
    /// for, integer limits, negative zero, the smallest positive float, an empty list, and strings
    /// with control characters, quotes, backslashes and a surrogate pair.
    /// </summary>
    public static TheoryData<string, object> Records() => new()
    {
        { "a fresh kit state", new SystemService.SaveData(250f) },
        { "the kit state with odd numbers and texts", new SystemService.SaveData
            {
                totalPlayTime = double.NaN, urpDpi = float.PositiveInfinity, msaa = int.MinValue, bannerCount = int.MaxValue,
                testGroupValues = ["", "\u0001\t\n", "😀 <script>&amp;", "\\\""], firstOpenTime = "12/25/2026 8:08:00\u202FAM", userData = "{\"level\":2}",
            } },
        { "the kit state with negative zero and tiny numbers", new SystemService.SaveData { totalPlayTime = -0.0, urpDpi = float.Epsilon, testGroupValues = [] } },
        { "the test kit's state", new CpiTestKit.SaveData { totalPlayTime = double.NegativeInfinity, levelIndex = -3 } },
        { "the player's record", new UserData { level = int.MaxValue, vibration = false, sound = false, checkAirplaneMode = true } },
    };

    /// <summary>
    /// The theory passes records as plain objects, so the contract is picked by run-time type. A
    /// record type added to Records needs an arm here, or its case ends in the ArgumentException.
    /// </summary>
    static JsonTypeInfo ContractOf(object record) => record switch
    {
        SystemService.SaveData => KitRecordsJson.Records.SystemServiceSaveData,
        CpiTestKit.SaveData => KitRecordsJson.Records.CpiTestKitSaveData,
        UserData => UserDataJson.Records.UserData,
        _ => throw new ArgumentException(record.GetType().Name),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void TheGeneratedCode_WritesAndReadsTheTextOfTheReflectionBasedCode(string name, object record)
    {
        var contract = ContractOf(record);
        var reflected = JsonUtility.ToJson(record);
        var generated = System.Text.Json.JsonSerializer.Serialize(record, contract);
        // Assert.True is used so that a failure prints both texts in full under the case name.
        Assert.True(reflected == generated, $"{name}:\n{reflected}\n{generated}");
        // The same members, in the same order, each read and written (a getter the contract keeps is never written).
        var reflectedMembers = System.Text.Json.JsonDocument.Parse(reflected).RootElement.EnumerateObject().Select(m => m.Name);
        Assert.Equal(reflectedMembers, contract.Properties.Where(p => p.Set is not null).Select(p => p.Name));
        // Each reader's result is written out by the other serializer, so a member lost by one
        // reader shows up as a text difference. Comparing text also keeps -0 and 0 apart, which
        // are equal as numbers.
        var readBack = JsonUtility.FromJson(reflected, record.GetType());
        Assert.Equal(generated, System.Text.Json.JsonSerializer.Serialize(readBack, contract));
        var readByGenerated = System.Text.Json.JsonSerializer.Deserialize(reflected, contract)!;
        Assert.Equal(reflected, JsonUtility.ToJson(readByGenerated));
    }

    /// <summary>
    /// The damaged records of <c>damaged-records.txt</c>, read as the kit and the game read them: the messages (with
    /// the serializer's own wording inside) and what is kept are those the earlier code logged, line by line.
    /// </summary>
    [Fact]
    public void DamagedRecords_LogWhatTheEarlierCodeLogged_AndKeepTheirTextAside()
    {
        var lines = new List<string>();
        void Case(string name, string kitText, string userText)
        {
            // A new host per case keeps the log and the .corrupt copies of one case out of the
            // next.
            using var host = new HeadlessHost();
            PlayerPrefs.SetString(KitKey, kitText);
            var record = PrefsRecord.Load(KitKey, KitRecordsJson.Records.SystemServiceSaveData);
            lines.Add($"== {name}: kit record {(record is null ? "null" : JsonUtility.ToJson(record, KitRecordsJson.Records.SystemServiceSaveData))}");
            Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
            File.WriteAllText(UserFile, userText);
            lines.Add($"user {JsonUtility.ToJson(UserData.Load(), UserDataJson.Records.UserData)}");
            // Errors are listed before warnings whatever their order in time, and the data folder
            // is replaced by a fixed mark because its path would otherwise have to match the one
            // in the fixture.
            foreach (var type in new[] { LogType.Error, LogType.Warning })
                foreach (var message in host.LogMessages(type)) lines.Add($"{type}: {message.Replace(Application.PersistentDataPath, "{data}")}");
            // Nothing is lost: both texts as they were are kept beside their files.
            Assert.Equal(kitText, File.ReadAllText(PlayerPrefs.FilePath + "." + KitKey + ".corrupt"));
            // The preferences copy carries the key in its name, while the save file's copy only
            // adds .corrupt. Both must exist in every case, even "unknown key", whose texts are
            // valid JSON objects.
            Assert.Equal(userText, File.ReadAllText(UserFile + ".corrupt"));
        }
        Case("wrong types", "{\"totalPlayTime\":\"long\",\"msaa\":\"four\",\"soundEnabled\":1,\"testGroupValues\":[1],\"bannerCount\":7,\"nope\":true}", "{ \"level\": 4, \"sound\": \"yes\" }");
        Case("not json", "{ this is not json", "not json at all");
        Case("an array", "[1,2,3]", "[1,2]");
        Case("unknown key", "{\"msaa\":2,\"extra\":1}", "{\"level\":5,\"coins\":300}");

        // The lines of all cases are compared as one list, so adding, renaming or reordering a
        // Case call requires the same change in the fixture.
        Assert.Equal(File.ReadAllLines(Path.Combine(Fixtures, "damaged-records.txt")), lines);
    }
}
