using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>A compiled GLSL program with its uniform locations looked up once by name.</summary>
internal sealed class ShaderProgram : IDisposable
{
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    readonly bool owned;

    ShaderProgram(string name, Shader shader, bool owned)
    {
        Name = name;
        Native = shader;
        this.owned = owned;
    }

    public string Name { get; }
    public Shader Native { get; }

    /// <summary>Compiles the program; null when it does not compile (raylib logs why, and hands back its default shader).</summary>
    public static ShaderProgram? Compile(string name, string vertexSource, string fragmentSource)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        var program = new ShaderProgram(name, shader, owned: true);
        program.BindStandardLocations();
        return program;
    }

    /// <summary>-1 when the program has no such uniform (or the compiler removed it as unused).</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int loc))
        {
            loc = Raylib.GetShaderLocation(Native, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public bool Has(string uniform) => Location(uniform) >= 0;

    public void Set(string uniform, float value) => SetIfPresent(uniform, value, ShaderUniformDataType.Float);
    public void Set(string uniform, int value) => SetIfPresent(uniform, value, ShaderUniformDataType.Int);
    public void Set(string uniform, Vector2 value) => SetIfPresent(uniform, value, ShaderUniformDataType.Vec2);
    public void Set(string uniform, Vector3 value) => SetIfPresent(uniform, value, ShaderUniformDataType.Vec3);
    public void Set(string uniform, Vector4 value) => SetIfPresent(uniform, value, ShaderUniformDataType.Vec4);

    /// <summary>Sets the first count entries of a vec4 array uniform.</summary>
    public void Set(string uniform, Vector4[] values, int count)
    {
        int loc = Location(uniform);
        if (loc >= 0 && count > 0) Raylib.SetShaderValueV(Native, loc, values.AsSpan(0, Math.Min(count, values.Length)), ShaderUniformDataType.Vec4, Math.Min(count, values.Length));
    }

    /// <summary>Sets a row-vector (System.Numerics) matrix.</summary>
    public void Set(string uniform, Matrix4x4 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValueMatrix(Native, loc, GlMath.ToRaylib(value));
    }

    void SetIfPresent<T>(string uniform, T value, ShaderUniformDataType type) where T : unmanaged
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Native, loc, value, type);
    }

    /// <summary>
    /// raylib's own loader finds the usual names; programs written for us also use them, so look them up the same
    /// way in case raylib was built to skip it.
    /// </summary>
    unsafe void BindStandardLocations()
    {
        void Bind(ShaderLocationIndex index, string uniform)
        {
            int loc = Location(uniform);
            if (loc >= 0) Native.Locs[(int)index] = loc;
        }
        Bind(ShaderLocationIndex.MatrixMvp, "mvp");
        Bind(ShaderLocationIndex.MatrixModel, "matModel");
        Bind(ShaderLocationIndex.MatrixNormal, "matNormal");
        Bind(ShaderLocationIndex.MatrixView, "matView");
        Bind(ShaderLocationIndex.MatrixProjection, "matProjection");
        Bind(ShaderLocationIndex.ColorDiffuse, "colDiffuse");
        Bind(ShaderLocationIndex.MapAlbedo, "texture0");
    }

    public void Dispose()
    {
        if (owned && Native.Id != 0) Raylib.UnloadShader(Native);
    }
}
