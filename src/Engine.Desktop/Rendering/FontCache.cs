using Engine.UI;
using Raylib_cs;
using EngineFont = Engine.UI.Font;
using RaylibFont = Raylib_cs.Font;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Rasterised fonts for the UI. raylib draws only the characters it rasterised when loading, so each font keeps
/// the set of characters the game has asked for and is loaded again (once per frame at most) when new ones turn
/// up. A file raylib cannot read silently becomes its built-in Latin font; that is detected and reported.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Atlas size (raylib's ascent-to-descent pixels): large enough to stay sharp on a big window.</summary>
    const int AtlasSize = 72;

    public sealed class Face
    {
        internal RaylibFont Native;
        internal readonly SortedSet<int> Codepoints = new();
        internal bool Dirty = true;
        internal bool Usable;
        internal bool Warned;
        internal byte[] Data = [];
        internal string FileType = ".otf";
        internal string Name = "";

        /// <summary>raylib size per em: its sizes are ascent-to-descent heights.</summary>
        public float SizePerEm { get; internal set; } = 1f;
        /// <summary>Baseline below the top of raylib's glyph cell, per em.</summary>
        public float AscentPerEm { get; internal set; } = 0.8f;
        public bool IsUsable => Usable;
    }

    readonly Dictionary<EngineFont, Face> faces = new(ReferenceEqualityComparer.Instance);
    readonly Face defaultFace = new();
    bool defaultConfigured;

    public event Action<string>? Warning;

    /// <summary>The font used for text without a font of its own (the shipped UI font); null: raylib's own.</summary>
    public void SetDefaultFont(string? path)
    {
        defaultConfigured = true;
        if (path is null || !File.Exists(path))
        {
            Warning?.Invoke(path is null ? "no default UI font was found; text falls back to raylib's Latin font"
                : $"the default UI font {path} is missing; text falls back to raylib's Latin font");
            return;
        }
        Configure(defaultFace, File.ReadAllBytes(path), Path.GetExtension(path), Path.GetFileName(path));
    }

    /// <summary>The face for a font (null: the default), asking for the characters of <paramref name="text"/>.</summary>
    public Face Get(EngineFont? font, string text)
    {
        Face face;
        if (font is null || font.Data.Length == 0) face = defaultFace;
        else if (!faces.TryGetValue(font, out face!))
        {
            faces[font] = face = new Face();
            string type = font.SourcePath is { } p ? Path.GetExtension(p) : ".otf";
            Configure(face, font.Data, type, font.Name);
        }
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x20 && face.Codepoints.Add(rune.Value)) face.Dirty = true;
        return face;
    }

    static void Configure(Face face, byte[] data, string fileType, string name)
    {
        face.Data = data;
        face.FileType = fileType.ToLowerInvariant() is ".ttf" ? ".ttf" : ".otf";
        face.Name = name;
        try
        {
            var metrics = OpenTypeMetrics.Read(data);
            float height = metrics.Ascender - metrics.Descender;
            face.SizePerEm = height / metrics.UnitsPerEm;
            face.AscentPerEm = metrics.Ascender / (float)metrics.UnitsPerEm;
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            face.SizePerEm = 1f;
            face.AscentPerEm = 0.8f;
        }
        for (int c = 0x20; c < 0x7F; c++) face.Codepoints.Add(c);
    }

    /// <summary>Rasterises what changed since the last frame. Needs the window's GL context.</summary>
    public void Prepare()
    {
        if (!defaultConfigured) SetDefaultFont(null);
        Rasterise(defaultFace);
        foreach (var face in faces.Values) Rasterise(face);
    }

    void Rasterise(Face face)
    {
        if (!face.Dirty || face.Data.Length == 0) return;
        face.Dirty = false;
        if (face.Usable) Raylib.UnloadFont(face.Native);
        var codepoints = face.Codepoints.ToArray();
        var loaded = Raylib.LoadFontFromMemory(face.FileType, face.Data, AtlasSize, codepoints, codepoints.Length);
        face.Usable = loaded.Texture.Id != 0 && loaded.Texture.Id != Raylib.GetFontDefault().Texture.Id;
        if (!face.Usable)
        {
            if (!face.Warned) Warning?.Invoke($"the font '{face.Name}' could not be loaded; its text uses raylib's Latin font");
            face.Warned = true;
            return;
        }
        face.Native = loaded;
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The raylib font to draw a face with (raylib's own when the face could not be loaded).</summary>
    public static RaylibFont NativeOf(Face face) => face.Usable ? face.Native : Raylib.GetFontDefault();

    public void Dispose()
    {
        if (defaultFace.Usable) Raylib.UnloadFont(defaultFace.Native);
        foreach (var face in faces.Values) if (face.Usable) Raylib.UnloadFont(face.Native);
        faces.Clear();
    }
}
