/*
 * Looks up GLSL text by file name among the assembly's embedded resources and reads it afresh on
 * each call, caching nothing.
 */
using System.Reflection;

namespace Engine.Desktop.Rendering;

/// <summary>The GLSL of the built-in shaders, shipped inside this assembly.</summary>
public static class ShaderSources
{
    public static string Read(string fileName)
    {
        var assembly = typeof(ShaderSources).Assembly;
        // Resource lookup is case-sensitive, so "lit.vs" must be embedded exactly as
        // "Engine.Desktop.Rendering.Shaders.lit.vs"; otherwise the lookup gives null and the throw
        // below runs.
        string resource = $"Engine.Desktop.Rendering.Shaders.{fileName}";
        using var stream = assembly.GetManifestResourceStream(resource)
            ?? throw new FileNotFoundException($"built-in shader {fileName} is missing from {assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
