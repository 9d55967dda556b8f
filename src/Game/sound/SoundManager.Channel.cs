using Engine.Audio;

namespace Vorlan;

public partial class SoundManager
{
    /// <summary>
    /// One audio source with its request, delay, fade and the clip reference it holds. Levels are decibels; only
    /// the source gets a linear gain.
    /// </summary>
    internal sealed class Channel : IDisposable
    {
        readonly AudioSource source;
        readonly Func<DateTime> wallClock;
        internal bool playRequested;
        internal bool actuallyStarted;
        internal float delay;
        internal float fadeSpeed;
        internal float fadedVolume;
        internal bool paused;

        public Channel(AudioSource source, Func<DateTime>? wallClock = null)
        {
            this.source = source;
            this.wallClock = wallClock ?? (static () => DateTime.Now);
        }

        public bool Playing { get; private set; }
        public Clip? Clip { get; private set; }
        public Exception? Exception { get; }
        public float BaseVolume { get; private set; }
        public float Volume { get; private set; }
        public DateTime EstimatedEndTime { get; private set; }

        public bool Busy => playRequested || Playing;
        public string? ClipName => Clip?.Name;
        public bool Looping => source.Loop;
        internal AudioSource Source => source;

        public void SetPitch(float pitch) => source.Pitch = pitch;

        public void SetVolume(float volume) => fadedVolume = volume;

        public void EndPause() => paused = false;

        public void RequestPlay(Clip clip, float baseVolume, float volumeModifier, bool loop, float pitch, float delay,
            float fadeDuration, bool startWithPaused, float silenceDb, bool useNativeAudio)
        {
            if (clip.Exception != null) return;
            StopImmediately();
            BaseVolume = Volume = baseVolume;
            source.Loop = loop;
            source.Pitch = pitch;
            Clip = clip;
            clip.referenceCount++;
            playRequested = true;
            if (fadeDuration == 0f)
            {
                fadeSpeed = 0f;
                fadedVolume = baseVolume;
            }
            else
            {
                fadeSpeed = (baseVolume - silenceDb) / fadeDuration;
                fadedVolume = silenceDb;
            }
            source.Volume = FromDecibel(fadedVolume + volumeModifier);
            this.delay = delay;
            paused = startWithPaused;
            ManualUpdate(0f, volumeModifier, silenceDb);
            EstimatedEndTime = loop ? DateTime.MaxValue : wallClock() + TimeSpan.FromSeconds(clip.Length);
        }

        public void ManualUpdate(float deltaTime, float volumeModifier, float silenceDb)
        {
            if (paused) return;
            if (playRequested && !TryPlay(deltaTime)) return;
            if (!Playing) return;
            // A zero-length step changes no level: an instant fade (-infinity dB/s) times 0 s would be NaN and
            // leave the channel stuck; it falls silent at the next step that takes time instead.
            if (fadeSpeed != 0f && deltaTime > 0f)
            {
                float upper = fadeSpeed > 0f ? BaseVolume : 0f;
                fadedVolume = MathF.Max(MathF.Min(fadedVolume + fadeSpeed * deltaTime, upper), silenceDb);
                if (fadeSpeed < 0f && fadedVolume <= silenceDb)
                {
                    StopImmediately();
                    return;
                }
            }
            UpdateVolume(volumeModifier);
        }

        /// <summary>Counts the delay down; false while the request must still wait (delay left or clip loading).</summary>
        bool TryPlay(float deltaTime)
        {
            float oldDelay = delay;
            delay = oldDelay - deltaTime;
            if (oldDelay > 0f || Clip is null || Clip.Loading) return false;
            playRequested = false;
            if (Clip.AudioClip != null)
            {
                source.Clip = Clip.AudioClip;
                source.Play();
                Playing = true;
            }
            return true;
        }

        void UpdateVolume(float volumeModifier)
        {
            if (source.IsPlaying)
            {
                float level = fadedVolume + volumeModifier;
                if (level != Volume)
                {
                    Volume = level;
                    source.Volume = FromDecibel(level);
                }
                if (!actuallyStarted && source.Time != 0f) actuallyStarted = true;
            }
            else if (actuallyStarted)
            {
                StopImmediately();
            }
        }

        public void StopImmediately()
        {
            source.Stop();
            if (Clip is not null)
            {
                Clip.referenceCount--;
                Clip = null;
            }
            playRequested = false;
            actuallyStarted = false;
            Playing = false;
        }

        /// <summary>Fades from the base level to silence over fadeDuration; the channel stops itself on reaching it.</summary>
        public void Stop(float fadeDuration, float silenceDb)
        {
            float speed = (silenceDb - BaseVolume) / fadeDuration;
            // A base level at or under silence gives no downward speed (0/0 or a rise): stop at the next step all the same.
            fadeSpeed = speed < 0f ? speed : float.NegativeInfinity;
        }

        public void Dispose()
        {
            StopImmediately();
            if (source != null) Object.Destroy(source.GameObject);
        }
    }
}
