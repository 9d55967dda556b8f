namespace Engine.Audio;

/// <summary>
/// Hooks sound files into the resource loader: ".wav" loads as <see cref="AudioClip"/>. Idempotent; the audio
/// system and hosts call it at start so templates and the game can load clips by resource path.
/// </summary>
public static class AudioAssets
{
    static int registered;

    public static void Register()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        Templates.ResourceLoaders.Register(".wav", file =>
        {
            var path = file.FullPath;
            var name = file.Name;
            var clip = WavDecoder.Decode(file.ReadAllBytes(), name);
            clip.Reload = () => WavDecoder.Decode(File.ReadAllBytes(path), name);
            return clip;
        });
    }
}
