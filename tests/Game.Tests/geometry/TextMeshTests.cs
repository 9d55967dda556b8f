/*
 * Checks where text quads land in a mesh and which glyph each one shows. A test takes a fresh mesh
 * and the text writer bound to it, draws a string, then compares the mesh's vertices and texture
 * coordinates with the metrics of the same font. Each drawn character adds four vertices, so
 * character n starts at vertex 4n.
 */
using System.Numerics;

namespace Game.Tests.Geometry;

public class TextMeshTests
{
    // Pixel size 7 gives the debug font at scale 1: glyphs 5 wide, 7 tall, advancing 6.
    static readonly GlyphFont Font = new(7);

    static (ShapeMesh mesh, TextMesh text) Fresh()
    {
        var mesh = new ShapeMesh();
        mesh.SetCapacity(200);
        mesh.Clear();
        return (mesh, new TextMesh(mesh, Font, 7));
    }

    /// <summary>
    /// Fails here if the font lacks the character, rather than later with misleading numbers.
    /// </summary>
    static CharacterInfo Glyph(char ch)
    {
        Assert.True(Font.GetCharacterInfo(ch, out var info));
        return info;
    }

    /// <summary>
    /// A zero pivot puts the box's top left corner at the origin, so vertex positions can be read
    /// straight from the glyph metrics.
    /// </summary>
    static void DrawLeftTop(TextMesh text, string value, float width = 0f) =>
        text.Text(value, 7f, 0f, 0f, width, 0f, 0f, 0f, FontStyle.Normal, TextMesh.HorizontalAlignment.Left, TextMesh.VerticalAlignment.Top);

    [Fact]
    public void TwoLetters_LeftTop_PlaceTheSecondQuadOneAdvanceOn_WithoutShift()
    {
        var (mesh, text) = Fresh();
        DrawLeftTop(text, "AB");

        Assert.Equal(8, mesh.vertexCount);
        Assert.Equal(12, mesh.IndexCount);
        var a = Glyph('A');
        Assert.Equal(new Vector3(0f, 0f, 0f), mesh.vertices[0]);
        // Vertex 2 is the corner opposite vertex 0. Glyph metrics count downwards while mesh y
        // points up, hence the minus sign.
        Assert.Equal(new Vector3(a.maxX, -a.maxY, 0f), mesh.vertices[2]);
        Assert.Equal(new Vector3(a.advance, 0f, 0f), mesh.vertices[4]);
        Assert.Equal(a.uvTopLeft, mesh.Uvs[0]);
        Assert.Equal(Glyph('B').uvBottomRight, mesh.Uvs[6]);
    }

    [Fact]
    public void RightAlignment_ShiftsEveryVertexByTheFreeWidth()
    {
        var (left, leftText) = Fresh();
        DrawLeftTop(leftText, "AB", 100f);
        var (right, rightText) = Fresh();
        rightText.Text("AB", 7f, 0f, 0f, 100f, 0f, 0f, 0f, FontStyle.Normal, TextMesh.HorizontalAlignment.Right, TextMesh.VerticalAlignment.Top);

        // The last glyph counts up to its right edge, not its full advance: 6 + 5 = 11 wide, which
        // leaves a shift of 89.
        float shift = 100f - (Glyph('A').advance + Glyph('B').maxX);
        for (int i = 0; i < 8; i++) Assert.Equal(left.vertices[i] + new Vector3(shift, 0f, 0f), right.vertices[i]);
    }

    [Fact]
    public void MiddleCentre_CentresTheLineInTheBox()
    {
        var (mesh, text) = Fresh();
        text.Text("1", 7f, 0f, 0f, 10f, 10f);
        var one = Glyph('1');
        // Pivot (0.5, 0.5): the box spans x −5…5 and y −5…5; the line of height L hangs from y = 5.
        float dy = (Font.LineHeight - 10f) * 0.5f;
        Assert.Equal(-5f + (10f - one.maxX) * 0.5f, mesh.vertices[0].X, 4);
        // The offset is negative when the line is lower than the box, which moves the text down
        // from the top edge.
        Assert.Equal(5f + dy, mesh.vertices[0].Y, 4);
    }

    /// <summary>
    /// Drawing stops at the first newline, so a leading one leaves nothing to draw.
    /// </summary>
    [Theory]
    [InlineData("A\nB", 1)]
    [InlineData("\nB", 0)]
    [InlineData("", 0)]
    public void OnlyTheFirstLineIsDrawn(string value, int quads)
    {
        var (mesh, text) = Fresh();
        DrawLeftTop(text, value);
        Assert.Equal(quads * 4, mesh.vertexCount);
    }

    [Fact]
    public void Tab_DrawsASpace_AndMissingCharacters_DrawTheSolidSquare()
    {
        var (mesh, text) = Fresh();
        DrawLeftTop(text, "\t€A");

        Assert.Equal(Glyph(' ').uvTopLeft, mesh.Uvs[0]);
        Assert.Equal(Glyph('■').uvTopLeft, mesh.Uvs[4]);
        // Replaced characters advance by the width of the glyph drawn in their place, so "A",
        // starting at vertex 8, follows a space and a square.
        Assert.Equal(Glyph(' ').advance + Glyph('■').advance, mesh.vertices[8].X);
    }
}
