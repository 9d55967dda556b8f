using System.Globalization;
using Engine.Storage;
using Vorlan.HyperCasual;

/// <summary>
/// What the boot does first on the main thread as the scene wakes, done once beforehand on a worker while the
/// scene loads: the first save of each record type sets up the serializer (the generated contexts, their options'
/// text encoder and the records' contracts: 10–20 ms cold when the kit's first save did it), and the start-up
/// culture's data and the first date written (the kit's first-open time) load the globalisation tables. The results
/// are thrown away; only the runtime's caches stay. Once per process.
/// </summary>
public static class BootWarmup
{
    static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        _ = JsonUtility.PrepareInBackground(static () => [KitRecordsJson.Records.SystemServiceSaveData, UserDataJson.Records.UserData]);
        _ = Task.Run(static () => DateTime.UtcNow.ToString(CultureInfo.GetCultureInfo(MainManager.StartupCulture)));
        _ = AdKeysXXX.PrepareInBackground();
    }
}
