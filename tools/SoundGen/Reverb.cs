namespace SoundGen;

/// <summary>
/// A small Schroeder reverb (parallel feedback combs, then all-pass diffusers). For a loop it runs over the
/// buffer several times around and keeps the last pass, so the reverb tail of the end flows into the start.
/// </summary>
public static class Reverb
{
    static readonly int[] CombDelays = [1116, 1188, 1277, 1356];
    static readonly int[] AllPassDelays = [225, 556];

    public static void Apply(Track track, float wet, float feedback, bool loop)
    {
        var dry = track.Samples;
        int passes = loop ? 3 : 1;
        var combs = CombDelays.Select(d => new Comb(d / 2, feedback)).ToArray();
        var allPasses = AllPassDelays.Select(d => new AllPass(d / 2)).ToArray();
        var result = new float[dry.Length];
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                float input = dry[i];
                float sum = 0f;
                foreach (var comb in combs) sum += comb.Process(input);
                sum /= combs.Length;
                foreach (var allPass in allPasses) sum = allPass.Process(sum);
                if (pass == passes - 1) result[i] = input + sum * wet;
            }
        }
        Array.Copy(result, dry, dry.Length);
    }

    sealed class Comb(int delay, float feedback)
    {
        readonly float[] buffer = new float[delay];
        readonly LowPass damping = new(3500f);
        int index;

        public float Process(float x)
        {
            float y = buffer[index];
            buffer[index] = x + damping.Process(y) * feedback;
            index = (index + 1) % buffer.Length;
            return y;
        }
    }

    sealed class AllPass(int delay)
    {
        readonly float[] buffer = new float[delay];
        int index;

        public float Process(float x)
        {
            float delayed = buffer[index];
            float y = delayed - 0.5f * x;
            buffer[index] = x + 0.5f * delayed;
            index = (index + 1) % buffer.Length;
            return y;
        }
    }
}
