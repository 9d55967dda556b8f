/*
 * Parses a font file once into two lookup structures: an advance width per glyph and a map from
 * code point to glyph. Read wraps ReadChecked, which finds tables through the directory, takes
 * bounds-checked slices of them with Table, and expands the character map with ReadCmap and one of
 * the two format readers. The parsers lean on span bounds checks, and Read turns the resulting
 * exceptions into InvalidDataException. After construction nothing changes, so the queries are
 * plain lookups that fall back to glyph 0 for unmapped characters.
 */
using System.Buffers.Binary;

namespace Engine.UI;

/// <summary>
/// Reads the metric tables of an OpenType / TrueType file (head, hhea, hmtx, cmap formats 4 and 12).
/// Outlines (glyf or CFF) are not read: they are the host's business.
/// </summary>
public sealed class OpenTypeMetrics : IFontMetrics
{
    /// <summary>
    /// Indexed by glyph, in font units; Read fills it with at least one entry.
    /// </summary>
    readonly ushort[] advances;
    /// <summary>
    /// Holds only code points whose glyph is non-zero and below the font's glyph count, so a key's
    /// presence means the font really has the character.
    /// </summary>
    readonly Dictionary<int, int> glyphOf;

    OpenTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances, Dictionary<int, int> glyphOf)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.advances = advances;
        this.glyphOf = glyphOf;
    }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    public int GlyphCount => advances.Length;

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>
    /// Unmapped code points give 0, the index of the missing-glyph.
    /// </summary>
    public int GetGlyphIndex(int codepoint) => glyphOf.GetValueOrDefault(codepoint);

    public int GetAdvance(int codepoint)
    {
        int glyph = glyphOf.GetValueOrDefault(codepoint);
        if (advances.Length == 0) return 0;
        return advances[Math.Min(glyph, advances.Length - 1)];
    }

    /// <summary>Reads the metrics; a file that is not a font or is damaged gives an InvalidDataException.</summary>
    public static OpenTypeMetrics Read(byte[] data)
    {
        // Slicing or reading past a span throws ArgumentOutOfRangeException, an ArgumentException,
        // so truncated data met anywhere in parsing ends up here. InvalidDataException thrown by
        // the explicit checks passes through unchanged.
        try { return ReadChecked(data); }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"damaged font file: {e.Message}", e);
        }
    }

    static OpenTypeMetrics ReadChecked(byte[] data)
    {
        var tables = ReadTableDirectory(data);
        // The minimum length passed to Table covers the fixed offsets read below, so those reads
        // need no checks of their own.
        var head = Table(data, tables, "head", 54);
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        if (unitsPerEm == 0) throw new InvalidDataException("font 'head' table gives 0 units per em");
        var hhea = Table(data, tables, "hhea", 36);
        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        int longMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        var maxp = Table(data, tables, "maxp", 6);
        int glyphCount = BinaryPrimitives.ReadUInt16BigEndian(maxp[4..]);
        // Each full record is 4 bytes, the advance followed by a side bearing that is not used
        // here.
        var hmtx = Table(data, tables, "hmtx", longMetrics * 4);
        // Must precede the loop, which indexes record longMetrics - 1.
        if (longMetrics == 0) throw new InvalidDataException("font 'hhea' table gives no horizontal metrics");
        var advances = new ushort[Math.Max(glyphCount, longMetrics)];
        // Glyphs beyond the full records share the last advance, as in monospaced fonts. With 3
        // records and 5 glyphs, glyphs 3 and 4 read record 2 at byte 8.
        for (int g = 0; g < advances.Length; g++)
            advances[g] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(Math.Min(g, longMetrics - 1) * 4)..]);
        var cmap = ReadCmap(Table(data, tables, "cmap", 4), glyphCount);
        return new OpenTypeMetrics(unitsPerEm, ascender, descender, lineGap, advances, cmap);
    }

    static Dictionary<string, (int offset, int length)> ReadTableDirectory(byte[] data)
    {
        if (data.Length < 12) throw new InvalidDataException("font file is too short");
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag is not (0x00010000 or 0x4F54544F or 0x74727565)) throw new InvalidDataException("not an OpenType or TrueType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, (int, int)>();
        for (int i = 0; i < count; i++)
        {
            // Records of 16 bytes follow the 12-byte header: tag, checksum, offset, length. The
            // checksum is not verified.
            int entry = 12 + i * 16;
            if (entry + 16 > data.Length) throw new InvalidDataException("font table directory runs past the end of the file");
            var name = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 12));
            // If a tag occurs twice, the later record wins.
            tables[name] = (offset, length);
        }
        return tables;
    }

    /// <summary>
    /// Returns a view into data, not a copy, after checking that the table exists, is long enough
    /// and lies inside the file.
    /// </summary>
    static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int offset, int length)> tables, string name, int minLength)
    {
        if (!tables.TryGetValue(name, out var t)) throw new InvalidDataException($"font has no '{name}' table");
        // An unsigned field above int.MaxValue shows up as a negative number, which these tests
        // reject. Adding in long keeps offset plus length from wrapping.
        if (t.offset < 0 || t.length < minLength || (long)t.offset + t.length > data.Length)
            throw new InvalidDataException($"font '{name}' table is damaged");
        return data.AsSpan(t.offset, t.length);
    }

    /// <summary>Unicode → glyph, from the best Unicode subtable (format 12 preferred over format 4).</summary>
    static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap, int glyphCount)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = 4 + i * 8;
            if (rec + 8 > cmap.Length) break;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(cmap[rec..]);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(cmap[(rec + 2)..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(rec + 4)..]);
            // Platform 0 is Unicode; on platform 3 (Windows), encoding 1 covers the Basic
            // Multilingual Plane and 10 the full range.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode || offset + 2 > cmap.Length) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // The first format 12 subtable wins and replaces a format 4 one found earlier; format
            // 4 is taken only while nothing is chosen.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0)) { best = offset; bestFormat = format; }
        }
        var map = new Dictionary<int, int>();
        // With no usable subtable the font still loads, but HasGlyph is false for every character.
        if (best < 0) return map;
        var sub = cmap[best..];
        if (bestFormat == 12) ReadFormat12(sub, map, glyphCount);
        else ReadFormat4(sub, map, glyphCount);
        return map;
    }

    /// <summary>
    /// Format 4 maps 16-bit code points in segments, each described by one entry in four parallel
    /// arrays.
    /// </summary>
    static void ReadFormat4(ReadOnlySpan<byte> sub, Dictionary<int, int> map, int glyphCount)
    {
        // The field stores twice the segment count.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(sub[6..]) / 2;
        // Two padding bytes separate the end codes from the start codes. For 3 segments the arrays
        // begin at 14, 22, 28 and 34.
        int ends = 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(sub[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(sub[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(sub[(deltas + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(sub[(rangeOffsets + s * 2)..]);
            // 0xFFFF belongs to the closing segment and is not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph arithmetic is modulo 65536: code 65 with delta -29 gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry. With the arrays
                    // starting at 34, segment 1, range offset 4 and the third character, the glyph
                    // is at 34 + 2 + 4 + 4 = 44.
                    int at = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    if (at + 2 > sub.Length) continue;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(sub[at..]);
                    // A stored 0 means no glyph, so the delta must not be added to it.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0 && glyph < glyphCount) map[c] = glyph;
            }
        }
    }

    /// <summary>
    /// Format 12 lists 12-byte groups of first code, last code and first glyph, with glyphs rising
    /// in step: codes 0x1F600 to 0x1F602 starting at glyph 500 map to 500, 501 and 502.
    /// </summary>
    static void ReadFormat12(ReadOnlySpan<byte> sub, Dictionary<int, int> map, int glyphCount)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[12..]);
        for (int g = 0; g < groups; g++)
        {
            int rec = 16 + g * 12;
            // A subtable shorter than its group count claims keeps the groups read so far.
            if (rec + 12 > sub.Length) break;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[rec..]);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[(rec + 4)..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(sub[(rec + 8)..]);
            if (end - start > 0x10FFFF) continue;
            for (int c = start; c <= end; c++, glyph++)
                if (glyph != 0 && glyph < glyphCount) map[c] = glyph;
        }
    }
}
