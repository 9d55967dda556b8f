namespace Engine.Desktop.Rendering;

/// <summary>
/// Custom shaders by material shader name: "X" is read from Shaders/X.vs and Shaders/X.fs under the assets folder
/// (GLSL 330) the first time a material asks for it. A missing or broken shader is reported once and its
/// materials are drawn lit.
/// </summary>
internal sealed class ShaderLibrary(string shadersFolder) : IDisposable
{
    readonly Dictionary<string, ShaderProgram?> programs = new(StringComparer.Ordinal);

    public event Action<string>? Warning;

    public ShaderProgram? Get(string name)
    {
        if (programs.TryGetValue(name, out var program)) return program;
        program = Load(name);
        programs[name] = program;
        return program;
    }

    ShaderProgram? Load(string name)
    {
        // Shader names come from asset files: keep them to plain names inside the shaders folder.
        if (name.Length == 0 || name.IndexOfAny(['/', '\\', '.']) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            Warning?.Invoke($"shader name \"{name}\" is not a plain name; its materials are drawn with the Lit shader");
            return null;
        }
        string vs = Path.Combine(shadersFolder, name + ".vs"), fs = Path.Combine(shadersFolder, name + ".fs");
        if (!File.Exists(vs) || !File.Exists(fs))
        {
            Warning?.Invoke($"shader \"{name}\" not found (expected {name}.vs and {name}.fs in the Shaders folder); its materials are drawn with the Lit shader");
            return null;
        }
        var program = ShaderProgram.Compile(name, File.ReadAllText(vs), File.ReadAllText(fs));
        if (program is null) Warning?.Invoke($"shader \"{name}\" does not compile (see the GL log above); its materials are drawn with the Lit shader");
        return program;
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p?.Dispose();
        programs.Clear();
    }
}
