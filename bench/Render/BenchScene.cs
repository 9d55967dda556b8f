using System.Numerics;

namespace Bench.Render;

/// <summary>The measured scene: N lit spheres on a grid over a ground plate, one sun with shadows, one camera.</summary>
static class BenchScene
{
    public const int Width = 540, Height = 960;
    public static readonly Vector3 CameraPosition = new(0f, 14f, -16f);
    public static readonly Vector3 CameraTarget = new(0f, 0f, 2f);
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.55f));

    /// <summary>World positions of the meshes: a square grid, one unit apart, centred on the origin.</summary>
    public static Vector3[] Positions(int count)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var positions = new Vector3[count];
        for (int i = 0; i < count; i++)
            positions[i] = new Vector3((i % side - (side - 1) / 2f) * 0.9f, 0.35f, (i / side - (side - 1) / 2f) * 0.9f);
        return positions;
    }

    public static Vector4 ColorOf(int i) => new(0.4f + 0.5f * (i % 3) / 2f, 0.35f + 0.5f * (i % 5) / 4f, 0.8f - 0.5f * (i % 7) / 6f, 1f);
}
