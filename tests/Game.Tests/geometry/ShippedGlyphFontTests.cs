using Engine.Hosting;
using Engine.Templates;

namespace Game.Tests.Geometry;

/// <summary>The glyph text font the game ships, baked from the UI font: what the soft-body sandbox writes with.</summary>
public class ShippedGlyphFontTests
{
    static GlyphFont LoadShipped()
    {
        using var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        Resources.Root = GameAssets.ResourcesRoot;
        GlyphFontLoader.Register();
        var font = Resources.Load<GlyphFont>(SoftBody2DRenderer.FontPath);
        Assert.NotNull(font);
        return font;
    }

    /// <summary>The characters the game's captions and messages are written with (tools/font-chars.txt, kept beside the build).</summary>
    static IEnumerable<char> GameTextCharacters()
    {
        var captions = new[] { "关卡 {0}", "声音：开", "振动：关", "读取数据失败", "请检查您的网络连接状态", "データを読み込めません", "Soft body 2D · 身体" };
        return captions.SelectMany(c => c).Where(c => c != ' ');
    }

    [Fact]
    public void EveryPrintableAsciiCharacter_AndTheGamesTexts_HaveGlyphsOfTheirOwn_InEveryStyle()
    {
        var font = LoadShipped();
        Assert.True(font.GetCharacterInfo('■', out var solid));
        var wanted = Enumerable.Range(0x21, 0x7E - 0x20).Select(c => (char)c).Concat(GameTextCharacters()).Distinct();
        foreach (var style in Enum.GetValues<FontStyle>())
            foreach (char ch in wanted)
            {
                Assert.True(font.GetCharacterInfo(ch, out var info, 0, style), $"no {style} glyph for '{ch}'");
                Assert.True(info.maxX > info.minX && info.maxY > info.minY, $"the {style} glyph of '{ch}' is empty");
                Assert.NotEqual(solid.uvTopLeft, info.uvTopLeft);
            }
    }

    [Fact]
    public void Glyphs_CarryTheFontsOwnShapes_SizesAndStyles()
    {
        var font = LoadShipped();
        CharacterInfo Get(char ch, int size = 0, FontStyle style = FontStyle.Normal)
        {
            Assert.True(font.GetCharacterInfo(ch, out var info, size, style));
            return info;
        }
        // A real font: "i" is narrower than "m", "g" hangs below the baseline that "x" stands on, "x" is shorter than "X".
        Assert.True(Get('i').advance < Get('m').advance);
        Assert.True(Get('g').maxY > Get('x').maxY + 3);
        Assert.True(Get('x').minY > Get('X').minY + 3);
        // Ideographs are full width.
        Assert.InRange(Get('关').advance, font.PixelSize - 1, font.PixelSize + 1);
        // Asked at twice the size, the metrics double (the same atlas pixels, drawn larger).
        var big = Get('A', font.PixelSize * 2);
        Assert.InRange(big.advance, 2 * Get('A').advance - 1, 2 * Get('A').advance + 1);
        Assert.Equal(Get('A').uvTopLeft, big.uvTopLeft);
        // Bold is wider; italic leans (its top-right corner reaches past the upright one's).
        Assert.True(Get('H', 0, FontStyle.Bold).advance > Get('H').advance);
        Assert.True(Get('H', 0, FontStyle.Italic).maxX > Get('H').maxX);
        Assert.NotEqual(Get('H').uvTopLeft, Get('H', 0, FontStyle.BoldAndItalic).uvTopLeft);
    }

    [Fact]
    public void ALineOfLowercaseAndChinese_IsDrawnWithItsOwnGlyphs_NotTheMissingSquare()
    {
        var font = LoadShipped();
        var mesh = new ShapeMesh();
        mesh.SetCapacity(200);
        mesh.Clear();
        new TextMesh(mesh, font, font.PixelSize).Text("body 身体", 1f, 0f, 0f, 10f, 2f);
        Assert.True(font.GetCharacterInfo('■', out var solid));
        Assert.Equal(7 * 4, mesh.vertexCount); // a space is a quad too
        for (int v = 0; v < mesh.vertexCount; v += 4) Assert.NotEqual(solid.uvTopLeft, mesh.Uvs[v]);
    }
}
