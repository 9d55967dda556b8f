namespace SoundGen;

/// <summary>Mono float sample buffer with the few building blocks the clips are made of.</summary>
public sealed class Track
{
    public const int SampleRate = 22050;

    public Track(float seconds) : this((int)MathF.Round(seconds * SampleRate)) { }
    public Track(int sampleCount) => Samples = new float[sampleCount];

    public float[] Samples { get; }
    public int Length => Samples.Length;

    public static int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Adds another track starting at a sample offset. With wrap set, whatever runs past the end comes in again
    /// at the start, which is how a loop keeps its note tails seamless.
    /// </summary>
    public void Mix(Track other, int offset, float gain = 1f, bool wrap = false)
    {
        for (int i = 0; i < other.Length; i++)
        {
            int j = offset + i;
            if (wrap) j = ((j % Length) + Length) % Length;
            else if (j < 0 || j >= Length) continue;
            Samples[j] += other.Samples[i] * gain;
        }
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Length; i++) Samples[i] *= gain;
    }

    /// <summary>Scales the buffer so its loudest sample reaches the given peak.</summary>
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (var s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f) Scale(peak / max);
    }

    /// <summary>Short linear ramps at both ends so a one-shot never starts or stops with a click.</summary>
    public void Declick(float fadeInSeconds = 0.002f, float fadeOutSeconds = 0.01f)
    {
        int fadeIn = Math.Min(ToSamples(fadeInSeconds), Length);
        int fadeOut = Math.Min(ToSamples(fadeOutSeconds), Length);
        for (int i = 0; i < fadeIn; i++) Samples[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) Samples[Length - 1 - i] *= i / (float)fadeOut;
    }
}

/// <summary>Deterministic white noise (xorshift), so every run writes the same files.</summary>
public sealed class Noise(uint seed)
{
    uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>A value in [0, 1).</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}

public static class Wave
{
    public static float Sine(double phase) => (float)Math.Sin(2 * Math.PI * phase);

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>A square wave with its edges rounded by a few harmonics, far softer than a hard square.</summary>
    public static float SoftSquare(double phase) =>
        (Sine(phase) + Sine(3 * phase) / 3f + Sine(5 * phase) / 5f) * 0.9f;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

public static class Envelope
{
    /// <summary>Linear attack, then exponential decay with the given time constant.</summary>
    public static float AttackDecay(float t, float attack, float decayTau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return MathF.Exp(-(t - attack) / decayTau);
    }

    /// <summary>Attack, hold at full level, then release; zero after the release.</summary>
    public static float AttackHoldRelease(float t, float attack, float hold, float release)
    {
        if (t < 0f) return 0f;
        if (t < attack) return Smooth(t / attack);
        t -= attack;
        if (t < hold) return 1f;
        t -= hold;
        return t < release ? 1f - Smooth(t / release) : 0f;
    }

    static float Smooth(float x) => x * x * (3f - 2f * x);
}

/// <summary>One-pole low-pass filter; cutoff in Hz.</summary>
public sealed class LowPass(float cutoff)
{
    readonly float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Track.SampleRate);
    float state;

    public float Process(float x) => state += alpha * (x - state);
}

/// <summary>One-pole high-pass filter (input minus its low-passed self).</summary>
public sealed class HighPass(float cutoff)
{
    readonly LowPass low = new(cutoff);

    public float Process(float x) => x - low.Process(x);
}

/// <summary>Band-pass biquad (constant peak gain), from the well-known audio cookbook formulas.</summary>
public sealed class BandPass
{
    readonly float b0, b2, a1, a2;
    float x1, x2, y1, y2;

    public BandPass(float center, float q)
    {
        float w = 2f * MathF.PI * center / Track.SampleRate;
        float alpha = MathF.Sin(w) / (2f * q);
        float a0 = 1f + alpha;
        b0 = alpha / a0;
        b2 = -alpha / a0;
        a1 = -2f * MathF.Cos(w) / a0;
        a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
