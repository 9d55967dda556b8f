using Engine.Core;

namespace Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Anything a material or a global shader slot can sample.</summary>
public abstract class Texture : Object
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>Bumped when the content changes so hosts know to upload it again.</summary>
    public int Version { get; protected set; }
}

/// <summary>
/// An RGBA8 image in memory. Rows run bottom-up (row 0 is the bottom, matching uv (0, 0) at the bottom-left),
/// so the pixel at (x, y) starts at byte ((y × Width) + x) × 4.
/// </summary>
public sealed class Texture2D : Texture
{
    int width;
    int height;

    public Texture2D(int width, int height) : this(width, height, null) { }

    /// <summary>A texture that takes over decoded pixels, rather than a blank image that is thrown away at once.</summary>
    Texture2D(int width, int height, byte[]? rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        Name = "Texture2D";
    }

    public override int Width => width;
    public override int Height => height;

    /// <summary>RGBA8, bottom row first.</summary>
    public byte[] Pixels { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        Pixels[i] = ToByte(color.R);
        Pixels[i + 1] = ToByte(color.G);
        Pixels[i + 2] = ToByte(color.B);
        Pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Replaces every pixel (RGBA8, bottom row first).</summary>
    public void SetPixelData(byte[] rgba, int newWidth, int newHeight)
    {
        if (rgba.Length != newWidth * newHeight * 4) throw new ArgumentException($"{rgba.Length} bytes do not make a {newWidth}×{newHeight} RGBA image");
        width = newWidth;
        height = newHeight;
        Pixels = rgba;
        Apply();
    }

    /// <summary>Marks pixel edits as done so hosts upload the image again.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes a PNG file's bytes (all colour types and bit depths, interlaced or not).</summary>
    public static Texture2D FromPng(byte[] png, string name = "Texture2D")
    {
        var (w, h, rgba) = PngDecoder.Decode(png);
        var texture = new Texture2D(w, h, rgba) { Name = name };
        texture.Apply(); // as SetPixelData does: hosts see a new image
        return texture;
    }

    int Index(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {width}×{height} texture '{Name}'");
        return (y * width + x) * 4;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);
}

/// <summary>A GPU image a camera or a camera pass draws into; the host owns the actual target.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        RenderWidth = width;
        RenderHeight = height;
        Depth = depth;
        Name = "RenderTexture";
    }

    int RenderWidth { get; }
    int RenderHeight { get; }
    public override int Width => RenderWidth;
    public override int Height => RenderHeight;

    /// <summary>Depth-buffer bits (0: colour only).</summary>
    public int Depth { get; }

    /// <summary>Set by Release; hosts free the target and drop it.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Frees the host's target. Releasing what a pass replaces each frame keeps targets from piling up.</summary>
    public void Release()
    {
        if (IsReleased) return;
        IsReleased = true;
        Version++;
    }

    /// <summary>Hosts bump the version when they draw into the target.</summary>
    public void MarkDrawn() => Version++;
}
