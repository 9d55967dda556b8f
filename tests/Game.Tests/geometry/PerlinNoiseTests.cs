/*
 * Checks the properties that users of PerlinNoise depend on: it repeats without a seam, stays in a
 * known range, is zero at lattice points and is reproducible. Random objects with fixed seeds make
 * the noise the same in each run.
 */
namespace Game.Tests.Geometry;

public class PerlinNoiseTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Noise_TilesWithThePeriodOfItsTable(int octaves)
    {
        // The period is 16 on both axes, so a shift of 16 in x or of two periods in z must give
        // the same value. Four octaves show that the finer layers repeat with it too.
        var noise = new PerlinNoise(0.5f, octaves, 8, 16f, new Random(7));
        for (float x = -20f; x < 20f; x += 1.37f)
        {
            for (float z = -5f; z < 5f; z += 0.91f)
            {
                Assert.Equal(noise.GetValue(x, z), noise.GetValue(x + 16f, z), 1e-4f);
                Assert.Equal(noise.GetValue(x, z), noise.GetValue(x, z - 32f), 1e-4f);
            }
        }
    }

    [Fact]
    public void Noise_StaysWithinItsRange_IsZeroOnTheLattice_AndVaries()
    {
        var noise = new PerlinNoise(0.6f, 3, 16, 10f, new Random(3));
        var single = new PerlinNoise(0.6f, 1, 16, 10f, new Random(3));
        // The square root of 0.5, about 0.707, is the limit for two-dimensional gradient noise
        // with unit gradients; the small addition allows for rounding.
        float bound = MathF.Sqrt(0.5f) + 1e-5f;
        float min = float.MaxValue, max = float.MinValue;
        for (float x = -10f; x < 10f; x += 0.173f)
        {
            for (float z = -10f; z < 10f; z += 0.219f)
            {
                float v = noise.GetValue(x, z);
                Assert.InRange(v, -bound, bound);
                min = MathF.Min(min, v);
                max = MathF.Max(max, v);
            }
        }
        Assert.True(max - min > 0.3f, $"noise barely varies: {min} … {max}");
        // Lattice points are 10 / 16 = 0.625 apart, and z = 2.5 is the fourth of them, so the
        // points tested lie on the lattice in both directions.
        for (int i = -3; i < 3; i++) Assert.Equal(0f, single.GetValue(i * 10f / 16f, 2.5f), 5);
    }

    [Fact]
    public void SameSeed_SameNoise()
    {
        var a = new PerlinNoise(0.5f, 2, 4, 1f, new Random(11));
        var b = new PerlinNoise(0.5f, 2, 4, 1f, new Random(11));
        Assert.Equal(a.GetValue(0.3f, 0.7f), b.GetValue(0.3f, 0.7f));
    }

    /// <summary>
    /// The value 4 at t = 0.5 is midway between 2 and 6, which a symmetric easing curve meets as
    /// well as a straight line.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 6f)]
    [InlineData(0.5f, 4f)]
    public void Interpolate_HitsEndsAndMidpoint(float t, float expected) =>
        Assert.Equal(expected, PerlinNoise.Interpolate(2f, 6f, t), 6);
}
