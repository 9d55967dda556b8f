using Engine.Audio;
using Raylib_cs;

namespace Engine.Desktop.Audio;

internal sealed partial class RaylibAudioBackend
{
    bool holding;

    /// <summary>
    /// Pauses (true) or resumes (false) every sound the device is playing, music and one-shots alike, while the
    /// game holds still. The engine pushes no state meanwhile, so only what was playing is paused, and the same
    /// sounds go on from where they stopped.
    /// </summary>
    public void SetHeld(bool held)
    {
        if (disposed || held == holding) return;
        holding = held;
        foreach (var voice in voices.Values)
        {
            if (!voice.HasAlias || voice.State != PlaybackState.Playing) continue;
            if (held) Raylib.PauseSound(voice.Alias);
            else Raylib.ResumeSound(voice.Alias);
        }
        foreach (var (_, alias) in oneShots)
        {
            if (held) Raylib.PauseSound(alias);
            else Raylib.ResumeSound(alias);
        }
    }
}
