using Engine.Core;
using Engine.Storage;

/// <summary>
/// The music switch. The player's record holds only the sound-effects switch, and its file keeps that shape, so
/// music has a switch of its own in the preference store; it is on until the player turns it off.
/// </summary>
public static class MusicPreference
{
    public const string Key = "PullApart.MusicEnabled";

    public static bool Enabled => PlayerPrefs.GetInt(Key, 1) != 0;

    /// <summary>Stores the switch and writes the preference store at once, as the record's switches are saved.</summary>
    public static void Set(bool enabled)
    {
        PlayerPrefs.SetInt(Key, enabled ? 1 : 0);
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The switch still holds for this run; the next successful save of the store keeps it.
            Debug.LogError("[MusicPreference.Set] the preference store cannot be written: " + e.Message);
        }
    }
}
