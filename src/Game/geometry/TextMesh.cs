/// <summary>
/// Writes one line of text into a <see cref="ShapeMesh"/> as textured quads, one per character, placed in a box
/// and aligned in it by shifting the finished quads.
/// </summary>
public class TextMesh
{
    public enum HorizontalAlignment { Left = 0, Center = 1, Right = 2 }
    public enum VerticalAlignment { Top = 0, Middle = 1, Bottom = 2 }
    public enum HorizontalOverflow { Wrap = 0, Overflow = 1 }
    public enum VerticalOverflow { Truncate = 0, Overflow = 1 }

    const char MissingGlyph = '■';

    readonly GlyphFont _font;
    /// <summary>
    /// The size glyphs are requested at from the font; Text scales them from this to the size it is
    /// asked to draw.
    /// </summary>
    readonly int _fontSize;
    readonly ShapeMesh _mesh;

    public TextMesh(ShapeMesh mesh, GlyphFont font, int fontSize)
    {
        _mesh = mesh;
        _font = font;
        _fontSize = fontSize;
    }

    /// <summary>A line-layout cursor; nothing combines it with <see cref="Text"/> yet, which never wraps.</summary>
    struct LayoutState
    {
        public float x { get; private set; }
        public float y { get; private set; }
        public float lineWidth { get; private set; }
        public float textHeight { get; private set; }
        float _width, _height, _scale, _lineHeight;

        /// <summary>
        /// Glyph metrics are multiplied by scale but lineHeight is not, so it must be passed in the
        /// same units as width and height.
        /// </summary>
        public void Initialize(float width, float height, float scale, float lineHeight)
        {
            x = y = lineWidth = 0f;
            textHeight = lineHeight;
            _width = width;
            _height = height;
            _scale = scale;
            _lineHeight = lineHeight;
        }

        public void Put(CharacterInfo ch)
        {
            // Taken before x advances, so the width ends at the last glyph's right edge rather
            // than at the next pen position.
            lineWidth = x + _scale * ch.maxX;
            x += _scale * ch.advance;
        }

        /// <summary>
        /// Only tests the fit and moves nothing; a glyph ending exactly at the width fits.
        /// </summary>
        public readonly bool TryPut(CharacterInfo ch) => _width >= x + _scale * ch.maxX;

        public bool BreakLine()
        {
            x = 0f;
            lineWidth = 0f;
            textHeight += _lineHeight;
            y += _lineHeight;
            // Compares the new line's top with the height, after the state has already moved:
            // height 20 and line height 10 give true, true, then false.
            return _height >= y;
        }
    }

    /// <summary>Draws the first line of text into the box; the overflow settings are accepted and change nothing.</summary>
    public void Text(string text, float fontSize, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f,
        FontStyle fontStyle = FontStyle.Normal, HorizontalAlignment horizontalAlignment = HorizontalAlignment.Center,
        VerticalAlignment verticalAlignment = VerticalAlignment.Middle, HorizontalOverflow horizontalOverflow = HorizontalOverflow.Wrap,
        VerticalOverflow verticalOverflow = VerticalOverflow.Overflow)
    {
        if (string.IsNullOrEmpty(text)) return;
        int lineHeight = _font.LineHeight;
        _font.RequestCharactersInTexture(text, _fontSize, fontStyle);
        // Marks where this call's vertices begin, so the alignment shift leaves earlier shapes in
        // the mesh alone.
        int firstVertex = _mesh.vertexCount;
        // Drawing at 24 from glyphs requested at 48 gives 0.5.
        float s = fontSize / _fontSize;
        // The pivot is the fraction of the box lying left of x: x = 100, width 40, pivot 0.5 puts
        // the left edge at 80.
        float x0 = x - width * pivotX;
        // Y grows upward and this is the box's top edge: y = 50, height 20, pivot 0.5 gives 60.
        float y0 = y + (1f - pivotY) * height;
        float pen = 0f, lineWidth = 0f;

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n') break;
            if (ch == '\t') ch = ' ';
            var glyph = Glyph(ch, fontStyle);
            AddChar(x0 + pen, y0, s, glyph);
            lineWidth = pen + s * glyph.maxX;
            if (i + 1 < text.Length && text[i + 1] != '\n') pen += s * glyph.advance;
        }
        // Text that starts with a line break adds no quads, so there is nothing to align.
        if (firstVertex == _mesh.vertexCount) return;

        // Width 100 and a line of 60 shift by 40 for Right and 20 for Center; a line wider than
        // the box gives a negative shift.
        float dx = horizontalAlignment switch
        {
            HorizontalAlignment.Right => width - lineWidth,
            HorizontalAlignment.Center => (width - lineWidth) * 0.5f,
            _ => 0f,
        };
        // The quads were laid from the top edge, so moving down is negative: height 40 and a
        // scaled line height of 10 give -30 for Bottom and -15 for Middle.
        float dy = verticalAlignment switch
        {
            VerticalAlignment.Bottom => s * lineHeight - height,
            VerticalAlignment.Middle => (s * lineHeight - height) * 0.5f,
            _ => 0f,
        };
        if (horizontalAlignment == HorizontalAlignment.Left && verticalAlignment == VerticalAlignment.Top) return;
        // The shift has to wait until here because the line width is known only after the last
        // glyph is placed.
        for (int v = firstVertex; v < _mesh.vertexCount; v++)
        {
            _mesh.vertices[v].X += dx;
            _mesh.vertices[v].Y += dy;
        }
    }

    CharacterInfo Glyph(char ch, FontStyle style)
    {
        // The font's answer decides the fallback; the substitute's own result is not checked, so
        // whatever that lookup leaves in glyph is returned.
        if (_font.GetCharacterInfo(ch, out var glyph, _fontSize, style)) return glyph;
        _font.GetCharacterInfo(MissingGlyph, out glyph, _fontSize, style);
        return glyph;
    }

    /// <summary>One glyph quad hanging down from the pen line at (x, y).</summary>
    public bool AddChar(float x, float y, float scale, CharacterInfo ch)
    {
        _mesh.BeginShape(ShapeMesh.ShapeMode.QUADS);
        // Corners run around the quad from top left, each with its matching texture corner;
        // changing one order without the other distorts the glyph. Glyph Y is subtracted, so minY
        // is the top: y = 100, scale 0.5, minY 2 and maxY 12 give 99 and 94.
        _mesh.Vertex(x + ch.minX * scale, y - ch.minY * scale, 0f, ch.uvTopLeft.X, ch.uvTopLeft.Y);
        _mesh.Vertex(x + ch.maxX * scale, y - ch.minY * scale, 0f, ch.uvTopRight.X, ch.uvTopRight.Y);
        _mesh.Vertex(x + ch.maxX * scale, y - ch.maxY * scale, 0f, ch.uvBottomRight.X, ch.uvBottomRight.Y);
        _mesh.Vertex(x + ch.minX * scale, y - ch.maxY * scale, 0f, ch.uvBottomLeft.X, ch.uvBottomLeft.Y);
        _mesh.EndShape();
        return true;
    }
}
