using Engine.Core;
using Engine.Rendering;
using Engine.Templates;
using RGBA = Engine.Core.Color;

/// <summary>
/// A small immediate-mode 2D drawing layer over <see cref="ShapeMesh"/> and <see cref="TextMesh"/>: shapes and
/// text share one mesh and one material, the font's, with untextured shapes sampling its solid square glyph.
/// </summary>
public partial class SoftBody2DRenderer : Behaviour
{
    public const string FontPath = "Fonts/mplus-1c-heavy";

    [NonSerialized] ShapeMesh? _mesh;
    [NonSerialized] TextMesh? _text;
    [NonSerialized] GlyphFont? _font;
    public int _fontSize = 30;
    [NonSerialized] MeshFilter? _meshFilter;
    [NonSerialized] MeshRenderer? _meshRenderer;
    // z of circle vertices; kept at 0.
    [NonSerialized] float _defaultCoordZ = 0f;

    public ShapeMesh? Mesh => _mesh;

    ShapeMesh Buffers => _mesh ?? throw new InvalidOperationException("SoftBody2DRenderer.Initialize has not run");

    public void Initialize()
    {
        _mesh = new ShapeMesh();
        _mesh.Initialize();
        _meshFilter = GetComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>();
        if (_meshFilter != null) _meshFilter.SharedMesh = _mesh.mesh;

        GlyphFontLoader.Register();
        _font = Resources.Load<GlyphFont>(FontPath);
        if (_font != null) _text = new TextMesh(_mesh, _font, _fontSize);
        if (_font != null) OnFontTextureRebuild(_font);
        GlyphFont.TextureRebuilt -= OnFontTextureRebuild;
        GlyphFont.TextureRebuilt += OnFontTextureRebuild;
        _mesh.Clear();
    }

    /// <summary>Untextured shapes sample the middle of the solid square glyph, wherever the atlas put it.</summary>
    public void OnFontTextureRebuild(GlyphFont font)
    {
        // The event is raised for every font of every running engine: only this renderer's own font moves its glyphs.
        if (_font == null || _mesh == null || !ReferenceEquals(font, _font)) return;
        if (!_font.GetCharacterInfo('■', out var solid, _fontSize))
        {
            _font.RequestCharactersInTexture("■", _fontSize);
            _font.GetCharacterInfo('■', out solid, _fontSize);
        }
        _mesh.defaultUvX = (solid.uvTopLeft.X + solid.uvBottomRight.X) * 0.5f;
        _mesh.defaultUvY = (solid.uvTopLeft.Y + solid.uvBottomRight.Y) * 0.5f;
        if (_meshRenderer != null) _meshRenderer.SharedMaterial = _font.Material;
    }

    // The event is static: a renderer that is gone must not be kept alive, or called, by it.
    protected override void OnDestroy() => GlyphFont.TextureRebuilt -= OnFontTextureRebuild;

    public void Clear() => Buffers.Clear();
    public void Draw() => Buffers.Draw();
    public void Color(int rgb) => Buffers.Color(rgb);
    public void Color(int r, int g, int b) => Buffers.Color(r, g, b, 255);
    public void Color(RGBA color) => Buffers.Color(color);
    public void PushMatrix() => Buffers.PushMatrix();
    public void PopMatrix() => Buffers.PopMatrix();
    public void Translate(float x, float y) => Buffers.Translate(x, y, 0f);
    public void TranslateZ(float z) => Buffers.TranslateZ(z);
    public void Rotate(float angle) => Buffers.RotateEulerZ(angle);

    public void Text(string text, float fontSize, float x, float y, float width, float height, float pivotX = 0.5f, float pivotY = 0.5f,
        FontStyle fontStyle = FontStyle.Normal, TextMesh.HorizontalAlignment horizontalAlignment = TextMesh.HorizontalAlignment.Center,
        TextMesh.VerticalAlignment verticalAlignment = TextMesh.VerticalAlignment.Middle,
        TextMesh.HorizontalOverflow horizontalOverflow = TextMesh.HorizontalOverflow.Wrap,
        TextMesh.VerticalOverflow verticalOverflow = TextMesh.VerticalOverflow.Overflow) =>
        _text?.Text(text, fontSize, x, y, width, height, pivotX, pivotY, fontStyle, horizontalAlignment, verticalAlignment, horizontalOverflow, verticalOverflow);
}
