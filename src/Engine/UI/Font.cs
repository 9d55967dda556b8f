using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A font asset: the file's bytes (hosts rasterise them) and its metrics (layout runs without a graphics
/// context). Load one from an .otf / .ttf file with <see cref="FromFile"/> or <see cref="FromBytes"/>.
/// </summary>
public sealed class Font : Object
{
    public Font(IFontMetrics metrics, byte[]? data = null, string name = "Font")
    {
        Metrics = metrics;
        Data = data ?? [];
        Name = name;
    }

    public IFontMetrics Metrics { get; }

    /// <summary>The font file as loaded (empty for fonts made from metrics alone).</summary>
    public byte[] Data { get; }

    /// <summary>Where the file came from, when known (hosts may load it from there).</summary>
    public string? SourcePath { get; init; }

    public static Font FromBytes(byte[] data, string name = "Font") => new(OpenTypeMetrics.Read(data), data, name);

    public static Font FromFile(string path) =>
        new(OpenTypeMetrics.Read(File.ReadAllBytes(path)), File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path)) { SourcePath = path };

    /// <summary>Line height in pixels at a font size (ascender − descender + line gap).</summary>
    public float LineHeight(float fontSize) => (Metrics.Ascender - Metrics.Descender + Metrics.LineGap) * fontSize / Metrics.UnitsPerEm;

    public float Ascent(float fontSize) => Metrics.Ascender * fontSize / Metrics.UnitsPerEm;

    public float Advance(int codepoint, float fontSize) => Metrics.GetAdvance(codepoint) * fontSize / Metrics.UnitsPerEm;

    public bool HasCharacter(int codepoint) => Metrics.HasGlyph(codepoint);
}
