namespace Engine.Templates;

/// <summary>One file in the resources folder, as an asset loader sees it.</summary>
public sealed class ResourceFile
{
    internal ResourceFile(string fullPath, string resourcePath, string extension)
    {
        FullPath = fullPath;
        ResourcePath = resourcePath;
        Extension = extension;
    }

    /// <summary>The file on disk.</summary>
    public string FullPath { get; }

    /// <summary>The path relative to the resources folder, with the extension ("Textures/Blood.png").</summary>
    public string RelativePath => ResourcePath + Extension;

    /// <summary>The path the game asked for: relative, without extension ("Textures/Blood").</summary>
    public string ResourcePath { get; }

    /// <summary>The same as ResourcePath.</summary>
    public string Path => ResourcePath;

    /// <summary>The extension with its dot (".png").</summary>
    public string Extension { get; }

    /// <summary>The file name without extension; loaders name their assets after it.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(FullPath);

    /// <summary>The largest asset file read (textures, meshes, sounds).</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    public byte[] ReadAllBytes() => Storage.RegularFile.ReadAllBytes(FullPath, MaxBytes);
    public string ReadAllText() => Storage.RegularFile.ReadAllText(FullPath, MaxBytes);
}
