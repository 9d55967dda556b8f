using Engine.Core;
using Engine.Storage;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    public const string playerPrefsSaveDataKey = "Vorlan.HyperCasual.SystemService.SaveData";

    /// <summary>The kit's persisted state: one JSON object in the preference store.</summary>
    [Serializable]
    public class SaveData
    {
        public double totalPlayTime;
        public bool vibrationEnabled;
        public bool soundEnabled;
        public bool testGroupAssigned;
        public bool reviewRequested;
        public List<string>? testGroupValues;
        public float urpDpi;
        public int msaa;
        public int interstitialCount;
        public int rewardedCount;
        public int bannerCount;
        public string? firstOpenTime;
        public string? userData;

        /// <summary>For the serializer; a loaded record is repaired with <see cref="Verify"/>.</summary>
        public SaveData() { }

        public SaveData(float defaultUrpDpi)
        {
            vibrationEnabled = true;
            soundEnabled = true;
            msaa = 1;
            Verify(defaultUrpDpi);
        }

        /// <summary>Fills what an older or damaged record lacks.</summary>
        public void Verify(float defaultUrpDpi)
        {
            if (msaa == 0) msaa = 1;
            if (urpDpi == 0) urpDpi = defaultUrpDpi;
        }
    }

    /// <summary>Reads the saved state, or starts a fresh one when there is none or it cannot be read.</summary>
    SaveData LoadSaveData()
    {
        var text = PlayerPrefs.GetString(playerPrefsSaveDataKey, "");
        Debug.Log(text);
        // A damaged entry is kept aside with a warning and what still reads of it is recovered, so play time,
        // test groups and the review flag survive one bad member.
        saveData = PrefsRecord.Load(playerPrefsSaveDataKey, KitRecordsJson.Records.SystemServiceSaveData);
        if (saveData != null)
        {
            saveData.Verify(resolutionSettings.defaultUrpDpi);
            return saveData;
        }
        saveData = new SaveData(resolutionSettings.defaultUrpDpi) { firstOpenTime = DateTime.UtcNow.ToString() };
        return saveData;
    }

    /// <summary>Stores the state and writes the preference file at once. A failing disk is logged, not thrown.</summary>
    public void Save() => TrySave();

    bool prefsSaveFailing;

    bool TrySave()
    {
        if (saveData == null) return false;
        try
        {
            PlayerPrefs.SetString(playerPrefsSaveDataKey, JsonUtility.ToJson(saveData, KitRecordsJson.Records.SystemServiceSaveData));
            PlayerPrefs.Save();
            prefsSaveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures, naming the file; the state stays in memory and the next save tries again.
            if (!prefsSaveFailing)
                Debug.LogError($"[SystemService.Save] the preferences {PlayerPrefs.FilePath} cannot be written ({e.Message}); the kit's state is kept in memory and saved again at the next change");
            prefsSaveFailing = true;
            return false;
        }
    }

    public bool SaveUserData<T>(T record)
    {
        try
        {
            if (saveData == null) throw new InvalidOperationException("the service has not started: no saved state to keep the record in");
            saveData.userData = JsonUtility.ToJson(record);
            return TrySave();
        }
        catch (Exception e)
        {
            Debug.Log(e);
            return false;
        }
    }

    public T LoadUserData<T>() where T : new()
    {
        var text = saveData?.userData;
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var record = JsonUtility.FromJson<T>(text);
                if (record != null) return record;
            }
            catch (Exception e)
            {
                Debug.Log(e);
            }
        }
        return new T();
    }
}
