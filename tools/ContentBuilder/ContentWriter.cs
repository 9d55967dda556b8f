using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Assets;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>
/// Writes content into the resources folder and hands back what the game would load, so that templates written
/// later refer to the stored assets by path and nest the stored templates.
/// </summary>
public sealed class ContentWriter
{
    readonly string root;

    public ContentWriter(string resourcesRoot)
    {
        root = resourcesRoot;
        RenderAssets.Register();
    }

    public List<string> Written { get; } = new();

    string FileFor(string path, string extension)
    {
        var file = Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + extension);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        Written.Add(path + extension);
        return file;
    }

    public Mesh Save(Mesh mesh, string path)
    {
        Engine.Storage.AtomicFile.WriteAllText(FileFor(path, ".mesh"), MeshFile.Write(mesh));
        return Resources.Load<Mesh>(path) ?? throw new InvalidDataException($"the mesh just written to {path} does not load");
    }

    public Material SaveMaterial(Material material, string path, string? mainTexturePath = null)
    {
        Engine.Storage.AtomicFile.WriteAllText(FileFor(path, ".mat"), MaterialFile.Write(material, mainTexturePath));
        return Resources.Load<Material>(path) ?? throw new InvalidDataException($"the material just written to {path} does not load");
    }

    public Texture SavePng(string path, int width, int height, Func<int, int, Color> pixel)
    {
        File.WriteAllBytes(FileFor(path, ".png"), PngEncoder.Encode(width, height, Rgba(width, height, pixel)));
        return Resources.Load<Texture>(path) ?? throw new InvalidDataException($"the image just written to {path} does not load");
    }

    /// <summary>The pixels as RGBA rows from the top down; callers give y from the bottom, like the screen.</summary>
    static byte[] Rgba(int width, int height, Func<int, int, Color> pixel)
    {
        var bytes = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, height - 1 - y);
                int o = (y * width + x) * 4;
                bytes[o] = ToByte(c.R);
                bytes[o + 1] = ToByte(c.G);
                bytes[o + 2] = ToByte(c.B);
                bytes[o + 3] = ToByte(c.A);
            }
        return bytes;
    }

    static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>Writes a template and returns the stored tree, which later templates nest.</summary>
    public GameObject SaveTemplate(GameObject tree, string path)
    {
        TemplateWriter.Write(tree, FileFor(path, ".json"));
        return Resources.Load<GameObject>(path) ?? throw new InvalidDataException($"the template just written to {path} does not load; see the log");
    }

    public void SaveScene(IReadOnlyList<GameObject> roots, string path) => TemplateWriter.WriteScene(roots, FileFor(path, ".json"));
}
