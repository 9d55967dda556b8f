/*
 * Keeps a saved level index and play time, and fans each level start or end out to the attribution
 * wrapper and the analytics queue. EnsureStarted loads the state and starts both services once;
 * the level calls run it themselves, so they may come before Start. Update adds play time and
 * drives both services, while the level calls are what write the state to the preferences.
 * ReleaseInnerServices hands both services to another owner, after which the kit goes on counting
 * but reports nothing.
 */
using Engine.Core;
using Engine.Storage;

namespace Vorlan.HyperCasual;

/// <summary>
/// The marketing-test kit: counts levels and play time in its own saved state and reports level starts and ends
/// through <see cref="Analytics"/> and the attribution wrapper. Nothing in this game starts it.
/// </summary>
public class CpiTestKit : Behaviour
{
    public const string playerPrefsSaveDataKey = "Vorlan.HyperCasual.CpiTestKit.SaveData";

    public enum State { NotStarted = 0, Ready = 1, Released = 2 }

    [Serializable]
    public class SaveData
    {
        public double totalPlayTime;
        public int levelIndex;
    }

    public AttributionWrapper? attributionWrapper;
    public SaveData? saveData;
    public State state;
    public Analytics? analytics;

    protected override void Start() => EnsureStarted();

    public void EnsureStarted()
    {
        // Released counts as started too, so a later level call can't bring the services back
        // after they were handed over.
        if (state != State.NotStarted) return;
        var text = PlayerPrefs.GetString(playerPrefsSaveDataKey, "");
        Debug.Log(text);
        saveData = PrefsRecord.Load(playerPrefsSaveDataKey, KitRecordsJson.Records.CpiTestKitSaveData);
        // No loaded record means a first open; this has to be noted before the next line fills in
        // a fresh one.
        bool firstOpen = saveData == null;
        saveData ??= new SaveData();
        state = State.Ready;
        analytics = new Analytics(attributionWrapper);
        analytics.Initialize(firstOpen);
        if (attributionWrapper != null) attributionWrapper.ManualStart();
    }

    protected override void Update()
    {
        // The cap keeps a long stall out of the play time: with a maximum of 0.1 s, a frame of 5 s
        // adds only 0.1 s.
        if (saveData != null) saveData.totalPlayTime += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        if (attributionWrapper != null) attributionWrapper.ManualUpdate();
        analytics?.TrySend();
    }

    Analytics.Param[] LevelParams() => new[]
    {
        new Analytics.Param("level_index", (long)(saveData?.levelIndex ?? 0)),
        new Analytics.Param("total_play_time", saveData?.totalPlayTime ?? 0),
    };

    public void OnLevelStart()
    {
        EnsureStarted();
        if (attributionWrapper != null) attributionWrapper.OnLevelStart();
        analytics?.AddEvent(Analytics.EventType.LevelStart, LevelParams());
        Save();
    }

    public void OnLevelEnd(bool justLooped)
    {
        EnsureStarted();
        if (attributionWrapper != null) attributionWrapper.OnLevelEnd(justLooped);
        analytics?.AddEvent(Analytics.EventType.LevelEnd, LevelParams());
        // Raised only after LevelParams has read it, so the start and end of one level report the
        // same index: both send 4, then 5 is saved for the next level.
        if (saveData != null) saveData.levelIndex += 1;
        Save();
    }

    /// <summary>
    /// True while saving keeps failing, so a run of failures logs one error; the next successful
    /// save clears it and a later failure is logged again.
    /// </summary>
    bool prefsSaveFailing;

    public void Save()
    {
        if (saveData == null) return;
        try
        {
            PlayerPrefs.SetString(playerPrefsSaveDataKey, JsonUtility.ToJson(saveData, KitRecordsJson.Records.CpiTestKitSaveData));
            PlayerPrefs.Save();
            prefsSaveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!prefsSaveFailing)
                Debug.LogError($"[CpiTestKit.Save] the preferences {PlayerPrefs.FilePath} cannot be written ({e.Message}); the state is kept in memory and saved again at the next level");
            prefsSaveFailing = true;
        }
    }

    public void ReleaseInnerServices(out Analytics? releasedAnalytics, out AttributionWrapper? releasedWrapper)
    {
        // Starts the services first, so the new owner receives them running. A repeated call gives
        // out null for both, since the fields were cleared by the first.
        EnsureStarted();
        releasedAnalytics = analytics;
        releasedWrapper = attributionWrapper;
        analytics = null;
        attributionWrapper = null;
        state = State.Released;
    }
}
