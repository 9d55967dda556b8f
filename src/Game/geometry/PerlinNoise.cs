using System.Numerics;

/// <summary>
/// Tiling two-dimensional gradient noise over the XZ plane, summed over octaves. The gradient table repeats every
/// tableWorldSize units, and every octave frequency is a whole multiple, so the sum tiles with the same period.
/// </summary>
public class PerlinNoise
{
    readonly Vector2[] vectorTable;
    readonly float persistence;
    readonly int octaves;
    readonly int tableResolution;
    readonly float tableWorldSize;
    readonly Random random;

    /// <summary>Gradients from the shared generator: two instances made at different times differ.</summary>
    public PerlinNoise(float persistence, int octaves, int tableResolution, float tableWorldSize)
        : this(persistence, octaves, tableResolution, tableWorldSize, Random.Shared) { }

    /// <summary>Gradients from the given generator, for reproducible noise.</summary>
    public PerlinNoise(float persistence, int octaves, int tableResolution, float tableWorldSize, Random random)
    {
        if (tableResolution <= 0) throw new ArgumentOutOfRangeException(nameof(tableResolution), "the gradient table needs at least one cell");
        this.persistence = persistence;
        this.octaves = octaves;
        this.tableResolution = tableResolution;
        this.tableWorldSize = tableWorldSize;
        this.random = random;
        vectorTable = new Vector2[tableResolution * tableResolution];
        FillVectorTable();
    }

    public float GetValue(float x, float z)
    {
        float frequency = 1f, amplitude = 1f, total = 0f, weight = 0f;
        for (int i = 0; i < octaves; i++)
        {
            total += amplitude * GetHeight(frequency * x, frequency * z, vectorTable, tableResolution, tableWorldSize);
            weight += amplitude;
            frequency *= 2f;
            amplitude *= persistence;
        }
        return total / weight;
    }

    /// <summary>One octave; zero at every lattice point, within [−√0.5, √0.5] elsewhere.</summary>
    public static float GetHeight(float x, float z, Vector2[] randomVectors, int resolution, float tableWorldSize)
    {
        Cell(x / tableWorldSize, resolution, out int i, out float u);
        Cell(z / tableWorldSize, resolution, out int j, out float v);
        int i1 = i + 1 == resolution ? 0 : i + 1;
        int j1 = j + 1 == resolution ? 0 : j + 1;
        float c00 = Vector2.Dot(randomVectors[i + resolution * j], new Vector2(u, v));
        float c10 = Vector2.Dot(randomVectors[i1 + resolution * j], new Vector2(u - 1f, v));
        float c01 = Vector2.Dot(randomVectors[i + resolution * j1], new Vector2(u, v - 1f));
        float c11 = Vector2.Dot(randomVectors[i1 + resolution * j1], new Vector2(u - 1f, v - 1f));
        float a0 = Interpolate(c00, c01, v);
        float a1 = Interpolate(c10, c11, v);
        return Interpolate(a0, a1, u);
    }

    public static float Interpolate(float v0, float v1, float t) => v0 + (v1 - v0) * (3f * t * t - 2f * t * t * t);

    static void Cell(float periods, int resolution, out int index, out float remainder)
    {
        float fraction = periods - MathF.Truncate(periods);
        if (fraction < 0f) fraction += 1f;
        float scaled = fraction * resolution;
        index = (int)scaled;
        remainder = scaled - index;
        // Just below a period boundary the fraction can round up to exactly 1: that cell is cell 0 again.
        if (index >= resolution) index -= resolution;
    }

    void FillVectorTable()
    {
        for (int k = 0; k < vectorTable.Length; k++)
        {
            float a = (float)(random.NextDouble() * 2.0 * Math.PI - Math.PI);
            vectorTable[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }
}
