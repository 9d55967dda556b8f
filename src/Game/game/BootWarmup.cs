using Engine.Storage;
using Vorlan.HyperCasual;

/// <summary>
/// The boot saves the service kit's state and the player's record on the main thread as the scene wakes, and the
/// first save of each record type builds its JSON contract then (about 10 ms for the kit's state alone, most of a
/// cold boot's save). Started before the scene loads, a worker builds them meanwhile. Once per process.
/// </summary>
public static class BootWarmup
{
    static int started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        _ = JsonUtility.PrepareInBackground(typeof(SystemService.SaveData), typeof(UserData));
    }
}
