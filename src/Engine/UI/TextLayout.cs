using System.Numerics;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>
/// One laid-out line: its text and the pen position on the baseline of each character (one per Unicode code
/// point, so a surrogate pair has one origin), in the rectangle's space.
/// </summary>
public sealed record TextLine(string Text, Vector2[] Origins, float Width);

/// <summary>
/// Lays text out in a rectangle from font metrics alone: line feeds break lines; with wrapping, lines also break
/// at spaces and between CJK characters (never before closing punctuation such as "，。：）"). Line height is the
/// font's ascender − descender + line gap at the font size, times the line spacing.
/// </summary>
public static class TextLayout
{
    const string NoLineStart = "，。、：；！？）」』】〉》”’,.:;!?)]}";

    public static List<TextLine> Layout(string text, Font font, float fontSize, float lineSpacing, Engine.Core.Rect rect,
        TextAnchor alignment, HorizontalWrapMode wrap, VerticalWrapMode overflow = VerticalWrapMode.Overflow)
    {
        var lines = BreakLines(text, font, fontSize, wrap == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity);
        float lineHeight = font.LineHeight(fontSize) * lineSpacing;
        if (overflow == VerticalWrapMode.Truncate && lineHeight > 0)
        {
            int fit = Math.Max(1, (int)MathF.Floor((rect.Height + 0.01f) / lineHeight));
            if (lines.Count > fit) lines.RemoveRange(fit, lines.Count - fit);
        }
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float blockHeight = lines.Count * lineHeight;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.YMin + (rect.Height + blockHeight) * 0.5f,
            _ => rect.YMin + blockHeight,
        };
        float ascent = font.Ascent(fontSize) + (lineHeight - font.LineHeight(fontSize)) * 0.5f;
        var result = new List<TextLine>(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            var (lineText, width) = lines[i];
            float x = rect.XMin + (rect.Width - width) * column * 0.5f;
            float baseline = top - i * lineHeight - ascent;
            var origins = new List<Vector2>(lineText.Length);
            float pen = x;
            for (int c = 0; c < lineText.Length;)
            {
                origins.Add(new Vector2(pen, baseline));
                pen += font.Advance(CodepointAt(lineText, c, out int units), fontSize);
                c += units;
            }
            result.Add(new TextLine(lineText, origins.ToArray(), width));
        }
        return result;
    }

    /// <summary>Width of the widest line and height of all lines, without wrapping (or wrapped at maxWidth).</summary>
    public static Vector2 Measure(string text, Font font, float fontSize, float lineSpacing, float maxWidth = float.PositiveInfinity)
    {
        // One unwrapped line (most labels): measured in place, without breaking it into a list of lines.
        string all = text ?? "";
        if (all.IndexOf('\n') < 0 && (float.IsPositiveInfinity(maxWidth) || all.Length == 0))
            return new Vector2(LineWidth(all, font, fontSize), font.LineHeight(fontSize) * lineSpacing);
        var lines = BreakLines(all, font, fontSize, maxWidth);
        float width = 0f;
        foreach (var (_, w) in lines) width = MathF.Max(width, w);
        return new Vector2(width, lines.Count * font.LineHeight(fontSize) * lineSpacing);
    }

    public static float LineWidth(string line, Font font, float fontSize)
    {
        float w = 0f;
        for (int i = 0; i < line.Length;)
        {
            w += font.Advance(CodepointAt(line, i, out int units), fontSize);
            i += units;
        }
        return w;
    }

    /// <summary>The code point starting at index i and how many UTF-16 units it takes (a lone surrogate counts as itself).</summary>
    static int CodepointAt(string s, int i, out int units)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        units = 1;
        return s[i];
    }

    static List<(string text, float width)> BreakLines(string text, Font font, float fontSize, float maxWidth)
    {
        var result = new List<(string, float)>();
        foreach (var paragraph in (text ?? "").Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || paragraph.Length == 0)
            {
                result.Add((paragraph, LineWidth(paragraph, font, fontSize)));
                continue;
            }
            Wrap(paragraph, font, fontSize, maxWidth, result);
        }
        return result;
    }

    static void Wrap(string paragraph, Font font, float fontSize, float maxWidth, List<(string, float)> result)
    {
        int start = 0;
        while (start < paragraph.Length)
        {
            float width = 0f;
            int lastBreak = -1;
            int i = start;
            while (i < paragraph.Length)
            {
                float advance = font.Advance(CodepointAt(paragraph, i, out int units), fontSize);
                if (i > start && CanBreakBefore(paragraph, i)) lastBreak = i;
                if (width + advance > maxWidth + 0.01f && i > start && paragraph[i] != ' ') break;
                width += advance;
                i += units;
            }
            int end = i >= paragraph.Length ? paragraph.Length : lastBreak > start ? lastBreak : i;
            var line = paragraph[start..end].TrimEnd(' ');
            result.Add((line, LineWidth(line, font, fontSize)));
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ') start++;
        }
    }

    static bool CanBreakBefore(string s, int i)
    {
        char c = s[i], prev = s[i - 1];
        if (char.IsLowSurrogate(c) || NoLineStart.Contains(c)) return false;
        if (prev == ' ') return true;
        return IsCjk(c) || IsCjk(prev);
    }

    static bool IsCjk(char c) => c >= 0x2E80 && c <= 0x9FFF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF || c >= 0x3000 && c <= 0x303F;
}
