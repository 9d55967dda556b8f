namespace SoundGen;

/// <summary>The one-shot sound effects. Each is short, soft-edged and peaks a little below full scale.</summary>
public static class Effects
{
    const float EffectPeak = 0.8f;

    /// <summary>A round, rising "bloop" for taking hold of a body part.</summary>
    public static Track Grab()
    {
        var track = new Track(0.18f);
        var noise = new Noise(11);
        var air = new LowPass(1800f);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float frequency = 330f * MathF.Pow(2f, MathF.Min(t / 0.07f, 1f)); // one octave up in 70 ms
            phase += frequency / Track.SampleRate;
            float tone = Wave.Sine(phase) + 0.2f * Wave.Sine(2 * phase);
            float body = tone * Envelope.AttackDecay(t, 0.004f, 0.045f);
            float pick = air.Process(noise.Next()) * Envelope.AttackDecay(t, 0.001f, 0.008f) * 0.6f;
            track.Samples[i] = body + pick;
        }
        return Finish(track);
    }

    /// <summary>A dry snap with a short woody knock under it, for a joint coming apart.</summary>
    public static Track Break()
    {
        var track = new Track(0.4f);
        var noise = new Noise(23);
        var crack = new BandPass(2600f, 0.9f);
        var crunch = new BandPass(900f, 1.2f);
        // A few tiny splinters right after the main snap make it sound like it breaks, not just clicks.
        float[] splinters = [0f, 0.018f, 0.031f, 0.052f, 0.075f];
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float n = noise.Next();
            float splinterEnvelope = 0f;
            for (int s = 0; s < splinters.Length; s++)
                splinterEnvelope += Envelope.AttackDecay(t - splinters[s], 0.0005f, 0.006f) / (1f + s * 0.8f);
            float snap = crack.Process(n) * splinterEnvelope * 2.2f;
            float grit = crunch.Process(n) * Envelope.AttackDecay(t, 0.001f, 0.05f) * 0.9f;
            float frequency = 190f * MathF.Exp(-t / 0.12f) + 70f;
            phase += frequency / Track.SampleRate;
            float knock = Wave.Sine(phase) * Envelope.AttackDecay(t, 0.002f, 0.06f) * 0.8f;
            track.Samples[i] = snap + grit + knock;
        }
        return Finish(track);
    }

    /// <summary>A bright rising arpeggio ending on a bell chord with a little sparkle: the level is done.</summary>
    public static Track Clear()
    {
        var track = new Track(2.6f);
        (float start, float note, float gain, float decay)[] notes =
        [
            (0.00f, 72, 0.8f, 0.30f), // C5
            (0.11f, 76, 0.8f, 0.30f), // E5
            (0.22f, 79, 0.8f, 0.30f), // G5
            (0.36f, 84, 1.0f, 0.70f), // C6, the landing note
            (0.36f, 79, 0.5f, 0.70f), // G5 under it
            (0.36f, 76, 0.45f, 0.70f), // E5 under it
            (0.36f, 60, 0.5f, 0.60f), // C4 for warmth
        ];
        foreach (var (start, note, gain, decay) in notes)
            track.Mix(Bell(Wave.MidiToHz(note), decay * 0.8f, 2.1f), Track.ToSamples(start), gain);

        var noise = new Noise(5);
        float[] sparkleNotes = [96, 100, 103, 108, 103];
        for (int k = 0; k < sparkleNotes.Length; k++)
        {
            float start = 0.42f + k * 0.07f + noise.NextUnit() * 0.02f;
            track.Mix(Bell(Wave.MidiToHz(sparkleNotes[k]), 0.12f, 0.5f), Track.ToSamples(start), 0.12f);
        }
        Reverb.Apply(track, wet: 0.35f, feedback: 0.7f, loop: false);
        return Finish(track, fadeOut: 0.3f);
    }

    /// <summary>A soft, short tick for buttons.</summary>
    public static Track Click()
    {
        var track = new Track(0.05f);
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float tick = Wave.Sine(1700f * t) * Envelope.AttackDecay(t, 0.0008f, 0.005f);
            float body = Wave.Sine(850f * t) * Envelope.AttackDecay(t, 0.001f, 0.011f) * 0.7f;
            track.Samples[i] = tick + body;
        }
        return Finish(track, fadeOut: 0.005f);
    }

    /// <summary>A crackling electric zap that falls in pitch, filtered so it stays friendly.</summary>
    public static Track Spark()
    {
        var track = new Track(0.3f);
        var noise = new Noise(37);
        var jitter = new LowPass(60f);
        var hiss = new HighPass(3000f);
        var tame = new LowPass(5000f);
        double phase = 0;
        float gate = 1f;
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            // Random flicker of the pitch and of the crackle gate is what makes it read as electricity.
            float wobble = jitter.Process(noise.Next()) * 6f;
            float frequency = (1500f * MathF.Exp(-t / 0.09f) + 260f) * (1f + 0.25f * wobble);
            phase += frequency / Track.SampleRate;
            if (i % 90 == 0) gate = noise.NextUnit() > 0.45f ? 1f : 0.15f;
            float buzz = Wave.SoftSquare(phase) * 0.6f;
            float crackle = hiss.Process(noise.Next()) * gate * 0.9f;
            float envelope = Envelope.AttackDecay(t, 0.002f, 0.08f);
            track.Samples[i] = tame.Process((buzz + crackle) * envelope);
        }
        return Finish(track);
    }

    /// <summary>A soft, low bump: something landing on the ground.</summary>
    public static Track Thud()
    {
        var track = new Track(0.3f);
        var noise = new Noise(41);
        var muffle = new LowPass(350f);
        double phase = 0;
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float frequency = 70f * MathF.Exp(-t / 0.08f) + 45f;
            phase += frequency / Track.SampleRate;
            float boom = Wave.Sine(phase) * Envelope.AttackDecay(t, 0.003f, 0.075f);
            float impact = muffle.Process(noise.Next()) * Envelope.AttackDecay(t, 0.001f, 0.025f) * 2.5f;
            track.Samples[i] = boom + impact;
        }
        return Finish(track);
    }

    /// <summary>
    /// A bell-like note: a sine with a few slightly inharmonic partials that die away faster than the
    /// fundamental, which gives the glassy "ding".
    /// </summary>
    public static Track Bell(float frequency, float decayTau, float seconds)
    {
        var track = new Track(seconds);
        (float ratio, float gain, float decayScale)[] partials = [(1f, 1f, 1f), (2.01f, 0.35f, 0.5f), (3.02f, 0.12f, 0.3f), (4.2f, 0.05f, 0.2f)];
        for (int i = 0; i < track.Length; i++)
        {
            float t = i / (float)Track.SampleRate;
            float sum = 0f;
            foreach (var (ratio, gain, decayScale) in partials)
                sum += Wave.Sine(frequency * ratio * (double)t) * gain * Envelope.AttackDecay(t, 0.002f, decayTau * decayScale);
            track.Samples[i] = sum;
        }
        track.Declick(0.001f, MathF.Min(0.3f, seconds / 3f));
        return track;
    }

    static Track Finish(Track track, float fadeOut = 0.02f)
    {
        track.Normalize(EffectPeak);
        track.Declick(0.001f, fadeOut);
        return track;
    }
}
