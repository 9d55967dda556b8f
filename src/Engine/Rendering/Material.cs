using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader by name ("Lit", "Unlit", "UnlitTransparent" or a custom shader the host
/// loads from Assets/Shaders), a main colour and texture, and further named textures, colours and floats that
/// the host binds to uniforms of the same name.
/// </summary>
public sealed class Material : Object
{
    public const string LitShader = "Lit";
    public const string UnlitShader = "Unlit";
    public const string UnlitTransparentShader = "UnlitTransparent";

    readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material() => Name = "Material";

    public Material(string shaderName) : this() => ShaderName = shaderName;

    /// <summary>A copy with the same shader and values (renderers hand these out as per-instance materials).</summary>
    public Material(Material source) : this()
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        Color = source.Color;
        MainTexture = source.MainTexture;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source.textures) textures[k] = v;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
    }

    public string ShaderName { get; set; } = LitShader;
    public Color Color { get; set; } = Color.White;
    public Texture? MainTexture { get; set; }

    /// <summary>Draw order among transparent surfaces; 3000 and above are drawn after the opaque scene.</summary>
    public int RenderQueue { get; set; } = 2000;

    public bool IsTransparent => RenderQueue >= 3000 || ShaderName == UnlitTransparentShader;

    public IReadOnlyDictionary<string, Texture?> Textures => textures;
    public IReadOnlyDictionary<string, Color> ColorValues => colors;
    public IReadOnlyDictionary<string, float> FloatValues => floats;

    static bool IsMainTexture(string name) => name is "_MainTex" or "_BaseMap" or "mainTexture";
    static bool IsMainColor(string name) => name is "_Color" or "_BaseColor" or "color";

    public void SetTexture(string name, Texture? texture)
    {
        if (IsMainTexture(name)) MainTexture = texture;
        else textures[name] = texture;
    }

    public Texture? GetTexture(string name) => IsMainTexture(name) ? MainTexture : textures.GetValueOrDefault(name);

    public void SetColor(string name, Color color)
    {
        if (IsMainColor(name)) Color = color;
        else colors[name] = color;
    }

    public Color GetColor(string name) => IsMainColor(name) ? Color : colors.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public bool HasProperty(string name) =>
        IsMainTexture(name) || IsMainColor(name) || textures.ContainsKey(name) || colors.ContainsKey(name) || floats.ContainsKey(name);
}
