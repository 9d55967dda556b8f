namespace SoundGen;

/// <summary>
/// A calm, seamless music loop: eight bars at 100 beats per minute (19.2 s) over C – Am – F – G, with a
/// warm pad, a round bass, a soft kalimba arpeggio and a gentle lead melody. Every voice is mixed with
/// wrap-around, so the last bar's tails sound under the first bar and the loop point cannot be heard.
/// </summary>
public static class MusicLoop
{
    const int BeatsPerMinute = 100;
    const int BeatsPerBar = 4;
    const int Bars = 8;

    // 22050 · 60 / 100 = 13230 samples a beat exactly, so the loop length is a whole number of beats.
    static readonly int SamplesPerBeat = Track.SampleRate * 60 / BeatsPerMinute;
    static float BeatSeconds => 60f / BeatsPerMinute;

    record Chord(int Bass, int[] Pad, int[] Arpeggio);

    static readonly Chord[] Progression =
    [
        new(48, [60, 64, 67, 71], [72, 76, 79, 83]), // Cmaj7
        new(45, [60, 64, 67, 69], [69, 72, 76, 79]), // Am7
        new(41, [57, 60, 64, 65], [69, 72, 77, 81]), // Fmaj7
        new(43, [59, 62, 67, 69], [67, 71, 74, 79]), // G6
    ];

    // The lead melody: (bar, beat, length in beats, note).
    static readonly (int bar, float beat, float length, int note)[] Melody =
    [
        (0, 0, 2, 76), (0, 2, 1, 79), (0, 3, 1, 76),
        (1, 0, 3, 74),
        (2, 0, 2, 72), (2, 2, 1, 76), (2, 3, 1, 81),
        (3, 0, 4, 79),
        (4, 0, 2, 81), (4, 2, 1, 79), (4, 3, 1, 76),
        (5, 0, 3, 72),
        (6, 0, 2, 74), (6, 2, 1, 79), (6, 3, 1, 71),
        (7, 0, 4, 74),
    ];

    static readonly int[] ArpeggioPattern = [0, 2, 1, 3, 2, 1, 3, 2];

    public static Track Render()
    {
        var loop = new Track(SamplesPerBeat * BeatsPerBar * Bars);
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Progression[bar / 2 % Progression.Length];
            int barStart = bar * BeatsPerBar * SamplesPerBeat;
            if (bar % 2 == 0)
                foreach (var note in chord.Pad)
                    loop.Mix(Pad(Wave.MidiToHz(note), BeatSeconds * 8), barStart, 0.11f, wrap: true);

            loop.Mix(Bass(Wave.MidiToHz(chord.Bass), BeatSeconds * 1.8f), barStart, 0.32f, wrap: true);
            loop.Mix(Bass(Wave.MidiToHz(chord.Bass), BeatSeconds * 1.8f), barStart + 2 * SamplesPerBeat, 0.26f, wrap: true);

            for (int step = 0; step < ArpeggioPattern.Length; step++)
            {
                int note = chord.Arpeggio[ArpeggioPattern[step]];
                float accent = step % 2 == 0 ? 1f : 0.7f;
                loop.Mix(Kalimba(Wave.MidiToHz(note)), barStart + step * SamplesPerBeat / 2, 0.09f * accent, wrap: true);
            }
        }
        foreach (var (bar, beat, length, note) in Melody)
        {
            int start = (int)((bar * BeatsPerBar + beat) * SamplesPerBeat);
            loop.Mix(Lead(Wave.MidiToHz(note), length * BeatSeconds), start, 0.2f, wrap: true);
        }
        Reverb.Apply(loop, wet: 0.5f, feedback: 0.78f, loop: true);
        loop.Normalize(0.6f);
        return loop;
    }

    /// <summary>Two slightly detuned triangles through a low-pass, slow to rise and slow to fade.</summary>
    static Track Pad(float frequency, float seconds)
    {
        var track = new Track(seconds + 1.2f);
        var warmth = new LowPass(1400f);
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float tone = Wave.Triangle(frequency * 0.997 * t) + Wave.Triangle(frequency * 1.003 * t);
            float envelope = Envelope.AttackHoldRelease(t, 0.8f, seconds - 0.8f, 1.2f);
            track.Samples[i] = warmth.Process(tone * 0.5f) * envelope;
        }
        return track;
    }

    static Track Bass(float frequency, float seconds)
    {
        var track = new Track(seconds + 0.3f);
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float tone = Wave.Sine(frequency * (double)t) + 0.25f * Wave.Sine(2 * frequency * (double)t);
            track.Samples[i] = tone * Envelope.AttackHoldRelease(t, 0.02f, seconds * 0.4f, seconds * 0.6f + 0.3f)
                                    * (0.75f + 0.25f * MathF.Exp(-t / 0.15f));
        }
        return track;
    }

    /// <summary>A plucked, woody tine: quick attack, short ringing partial on top, soft decay.</summary>
    static Track Kalimba(float frequency)
    {
        var track = new Track(0.9f);
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float tone = Wave.Sine(frequency * (double)t) * Envelope.AttackDecay(t, 0.003f, 0.28f)
                       + Wave.Sine(frequency * 5.4 * t) * Envelope.AttackDecay(t, 0.001f, 0.02f) * 0.25f;
            track.Samples[i] = tone;
        }
        track.Declick(0.001f, 0.15f);
        return track;
    }

    /// <summary>A breathy flute-like lead: sine with a touch of its octave, gentle vibrato that comes in late.</summary>
    static Track Lead(float frequency, float seconds)
    {
        var track = new Track(seconds + 0.5f);
        var breath = new Noise(97);
        var breathFilter = new BandPass(frequency * 2f, 2f);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float vibratoDepth = 0.004f * MathF.Min(t / 0.6f, 1f);
            phase += frequency * (1f + vibratoDepth * Wave.Sine(5.0 * t)) / Track.SampleRate;
            float tone = Wave.Sine(phase) + 0.15f * Wave.Sine(2 * phase) + breathFilter.Process(breath.Next()) * 0.08f;
            track.Samples[i] = tone * Envelope.AttackHoldRelease(t, 0.06f, MathF.Max(seconds - 0.3f, 0f), 0.6f);
        }
        return track;
    }
}
