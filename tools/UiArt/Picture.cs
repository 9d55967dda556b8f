using System.Numerics;

namespace UiArt;

/// <summary>An RGBA picture painted with anti-aliased shapes: fills blend over what is there, erases cut holes.</summary>
public sealed class Picture
{
    readonly float[] pixels; // premultiplied r, g, b, a

    public Picture(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Centre => new(Width / 2f, Height / 2f);

    public Picture Fill(Shape shape, Colour colour)
    {
        ForEachCovered(shape, (i, coverage) =>
        {
            float a = colour.A * coverage;
            pixels[i] = colour.R * a + pixels[i] * (1f - a);
            pixels[i + 1] = colour.G * a + pixels[i + 1] * (1f - a);
            pixels[i + 2] = colour.B * a + pixels[i + 2] * (1f - a);
            pixels[i + 3] = a + pixels[i + 3] * (1f - a);
        });
        return this;
    }

    public Picture Erase(Shape shape)
    {
        ForEachCovered(shape, (i, coverage) =>
        {
            for (int c = 0; c < 4; c++) pixels[i + c] *= 1f - coverage;
        });
        return this;
    }

    void ForEachCovered(Shape shape, Action<int, float> paint)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // One pixel of soft edge around the shape's outline.
                float coverage = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (coverage > 0f) paint((y * Width + x) * 4, coverage);
            }
    }

    /// <summary>Blends another picture over this one with its top-left corner at (x, y).</summary>
    public Picture Paste(Picture other, int x, int y)
    {
        for (int sy = 0; sy < other.Height; sy++)
            for (int sx = 0; sx < other.Width; sx++)
            {
                int tx = x + sx, ty = y + sy;
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                int s = (sy * other.Width + sx) * 4, t = (ty * Width + tx) * 4;
                float a = other.pixels[s + 3];
                for (int c = 0; c < 4; c++) pixels[t + c] = other.pixels[s + c] + pixels[t + c] * (1f - a);
            }
        return this;
    }

    /// <summary>
    /// A smaller copy: each new pixel averages the old ones it covers, weighted by how much of each it covers
    /// (premultiplied, so edges do not darken), which keeps small icons crisp without a second drawing.
    /// </summary>
    public Picture Downscaled(int width, int height)
    {
        if (width > Width || height > Height) throw new ArgumentException($"{width}×{height} is larger than {Width}×{Height}");
        var small = new Picture(width, height);
        float sx = (float)Width / width, sy = (float)Height / height;
        Span<float> sum = stackalloc float[4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float x0 = x * sx, x1 = x0 + sx, y0 = y * sy, y1 = y0 + sy;
                sum.Clear();
                for (int py = (int)y0; py < Math.Min(Height, (int)MathF.Ceiling(y1)); py++)
                {
                    float wy = MathF.Min(y1, py + 1) - MathF.Max(y0, py);
                    for (int px = (int)x0; px < Math.Min(Width, (int)MathF.Ceiling(x1)); px++)
                    {
                        float w = wy * (MathF.Min(x1, px + 1) - MathF.Max(x0, px));
                        int i = (py * Width + px) * 4;
                        for (int c = 0; c < 4; c++) sum[c] += pixels[i + c] * w;
                    }
                }
                int t = (y * width + x) * 4;
                for (int c = 0; c < 4; c++) small.pixels[t + c] = sum[c] / (sx * sy);
            }
        return small;
    }

    /// <summary>Writes the picture as PNG, leaving a file that already shows exactly these pixels untouched; true when it wrote.</summary>
    public bool Save(string path) => Engine.Rendering.PngComparison.WriteIfChanged(path, Width, Height, StraightRgba());

    public byte[] ToPng() => Engine.Rendering.PngEncoder.Encode(Width, Height, StraightRgba());

    /// <summary>The pixels as straight (not premultiplied) RGBA bytes.</summary>
    byte[] StraightRgba()
    {
        var bytes = new byte[pixels.Length];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            float a = pixels[i + 3];
            for (int c = 0; c < 3; c++) bytes[i + c] = ToByte(a > 0f ? pixels[i + c] / a : 0f);
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1f, 1f, 1f);
    public static readonly Colour Black = new(0f, 0f, 0f);

    public static Colour Hex(string hex)
    {
        int v = Convert.ToInt32(hex.TrimStart('#'), 16);
        return new Colour(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Colour WithAlpha(float a) => this with { A = a };
}
