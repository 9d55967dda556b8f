using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Rendering.Assets;

/// <summary>
/// The ".renderpipeline" asset: render settings as JSON ({ "shadowMapResolution": 2048, "msaaSampleCount": 1,
/// "renderScale": 1 }). Missing fields keep the defaults of <see cref="RenderPipelineSettings"/>.
/// </summary>
public static partial class RenderPipelineSettingsFile
{
    public const string Extension = ".renderpipeline";

    sealed class Data
    {
        public int? ShadowMapResolution { get; set; }
        public int? MsaaSampleCount { get; set; }
        public float? RenderScale { get; set; }
    }

    // Generated (de)serialisation code, as for meshes and materials: no reflection on the first load.
    [JsonSerializable(typeof(Data))]
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
    sealed partial class RenderPipelineJson : JsonSerializerContext;

    // The settings live on the generated context above, once.
    static JsonSerializerOptions Options => RenderPipelineJson.Default.Options;

    public static string Write(RenderPipelineSettings settings) => JsonSerializer.Serialize(new Data
    {
        ShadowMapResolution = settings.ShadowMapResolution,
        MsaaSampleCount = settings.MsaaSampleCount,
        RenderScale = settings.RenderScale,
    }, Options);

    /// <exception cref="InvalidDataException">The text is not render settings, naming <paramref name="source"/>.</exception>
    public static RenderPipelineSettings Read(string json, string source)
    {
        Data data;
        try
        {
            data = JsonSerializer.Deserialize<Data>(json, Options) ?? throw new InvalidDataException($"{source}: empty render settings file");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a render settings file ({e.Message})", e);
        }
        if (data.ShadowMapResolution is <= 0) throw new InvalidDataException($"{source}: the shadow map resolution must be positive");
        var settings = new RenderPipelineSettings { Name = Path.GetFileNameWithoutExtension(source) };
        if (data.ShadowMapResolution is { } shadow) settings.ShadowMapResolution = shadow;
        if (data.MsaaSampleCount is { } msaa) settings.MsaaSampleCount = msaa;
        if (data.RenderScale is { } scale) settings.RenderScale = scale;
        return settings;
    }
}
