/*
 * Converts a material to indented JSON and back, with the nested Data class as the form both
 * directions share. Write copies a material's values into Data and serialises it. Read
 * deserialises, parses the colour, builds the material, then applies the queue, textures and
 * floats. Malformed JSON or a bad colour becomes an InvalidDataException naming the source, while
 * a missing texture only logs a warning.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Templates;

namespace Engine.Rendering.Assets;

/// <summary>
/// The ".mat" asset: a material as JSON ({ "shader": "Lit", "color": "#RRGGBBAA", "mainTexture": "Textures/x",
/// "textures": { "_Name": "path" }, "floats": { "_Name": 1 } }). Texture paths load through the resources.
/// </summary>
public static partial class MaterialFile
{
    /// <summary>
    /// An initialiser stands when the JSON lacks its key, so {} reads as a white material with the
    /// Lit shader.
    /// </summary>
    sealed class Data
    {
        public string? Name { get; set; }
        public string Shader { get; set; } = Material.LitShader;
        public string Color { get; set; } = "#FFFFFFFF";
        public string? MainTexture { get; set; }
        public int? RenderQueue { get; set; }
        public Dictionary<string, string>? Textures { get; set; }
        public Dictionary<string, float>? Floats { get; set; }
    }

    // Generated (de)serialisation code: building it by reflection cost a tenth of the first scene load.
    [JsonSerializable(typeof(Data))]
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, WriteIndented = true)]
    sealed partial class MaterialJson : JsonSerializerContext;

    // The settings live on the generated context above, once.
    static JsonSerializerOptions Options => MaterialJson.Default.Options;

    /// <summary>
    /// Null values are left out of the JSON: a render queue of 2000, an empty float table, a main
    /// texture path not given. Read then keeps the queue the new material starts with.
    /// </summary>
    public static string Write(Material material, string? mainTexturePath = null) => JsonSerializer.Serialize(new Data
    {
        Name = material.Name,
        Shader = material.ShaderName,
        Color = material.Color.ToHex(),
        MainTexture = mainTexturePath,
        RenderQueue = material.RenderQueue == 2000 ? null : material.RenderQueue,
        Floats = material.FloatValues.Count > 0 ? material.FloatValues.ToDictionary() : null,
    }, Options);

    /// <exception cref="InvalidDataException">The text is not a material, naming <paramref name="source"/>.</exception>
    public static Material Read(string json, string source)
    {
        Data data;
        try
        {
            // The text null is valid JSON but yields no object; the exception thrown for it is not
            // a JsonException, so it passes the catch below unwrapped.
            data = JsonSerializer.Deserialize<Data>(json, Options) ?? throw new InvalidDataException($"{source}: empty material file");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a material file ({e.Message})", e);
        }
        Color color;
        try
        {
            color = Core.Color.FromHex(data.Color);
        }
        catch (FormatException e)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
        // A file without a name takes it from the source: "Materials/red.mat" becomes "red".
        var material = new Material(data.Shader) { Name = data.Name ?? Path.GetFileNameWithoutExtension(source), Color = color };
        if (data.RenderQueue is { } queue) material.RenderQueue = queue;
        if (data.MainTexture is { } main) material.MainTexture = LoadTexture(main, source);
        // An absent table loops as an empty one; a texture that fails to load is still set, as
        // null.
        foreach (var (name, path) in data.Textures ?? []) material.SetTexture(name, LoadTexture(path, source));
        foreach (var (name, value) in data.Floats ?? []) material.SetFloat(name, value);
        return material;
    }

    static Texture? LoadTexture(string path, string source)
    {
        var texture = Resources.Load<Texture>(path);
        if (texture is null) Debug.LogWarning($"{source}: texture '{path}' is missing; the material draws without it");
        return texture;
    }

}
