/*
 * Checks the two ways a shader lookup ends in null plus a warning: a name that is not a plain file
 * name, and a shader whose files are missing. No window is opened, so both must be settled before
 * anything is compiled.
 */
using Engine.Desktop.Rendering;
using Engine.Desktop.Tests.Support;

namespace Engine.Desktop.Tests.Rendering;

public class ShaderLibraryTests
{
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("Sub/Shader")]
    [InlineData("a.b")]
    [InlineData("")]
    public void NamesThatAreNotPlainFileNames_AreRefused_WithoutTouchingTheDisk(string name)
    {
        using var folder = new TempDataFolder();
        // A file the refused name would reach if it were joined to the folder as it stands.
        Directory.CreateDirectory(Path.Combine(folder, "Sub"));
        File.WriteAllText(Path.Combine(folder, "Sub", "Shader.vs"), "not glsl");
        var warnings = new List<string>();
        using var library = new ShaderLibrary(folder);
        library.Warning += warnings.Add;

        Assert.Null(library.Get(name));
        // Assert.Single returns the only warning, so this checks both the count and the text.
        Assert.Contains("not a plain name", Assert.Single(warnings));
    }

    [Fact]
    public void AMissingShader_IsReportedOnce_AndFallsBack()
    {
        var warnings = new List<string>();
        using var dataFolder = new TempDataFolder();
        using var library = new ShaderLibrary(dataFolder);
        library.Warning += warnings.Add;
        Assert.Null(library.Get("Frosted"));
        // The second request must stay silent, or a shader asked for repeatedly would fill the
        // log.
        Assert.Null(library.Get("Frosted"));
        Assert.Contains("Frosted.vs and Frosted.fs", Assert.Single(warnings));
    }
}
