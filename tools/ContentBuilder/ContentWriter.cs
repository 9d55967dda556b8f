using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Assets;
using Engine.Templates;

namespace ContentBuilder;

/// <summary>
/// Writes content into the resources folder and hands back what the game would load, so that templates written
/// later refer to the stored assets by path and nest the stored templates. A file that already holds the same
/// content is left untouched, so a rebuild without changes changes nothing on disk.
/// </summary>
public sealed class ContentWriter
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    readonly string root;

    public ContentWriter(string resourcesRoot)
    {
        root = resourcesRoot;
        RenderAssets.Register();
    }

    /// <summary>Every file the build produced, as resource paths with their extension, in the order produced.</summary>
    public List<string> Produced { get; } = new();

    /// <summary>The produced files that are new or whose content changed; the others were left as they were.</summary>
    public List<string> Changed { get; } = new();

    public Mesh Save(Mesh mesh, string path)
    {
        Store(path, ".mesh", MeshFile.WriteCompact(mesh));
        return Resources.Load<Mesh>(path) ?? throw new InvalidDataException($"the mesh just written to {path} does not load");
    }

    public Material SaveMaterial(Material material, string path, string? mainTexturePath = null)
    {
        StoreText(path, ".mat", MaterialFile.Write(material, mainTexturePath));
        return Resources.Load<Material>(path) ?? throw new InvalidDataException($"the material just written to {path} does not load");
    }

    /// <summary>Stores a picture (kept as it is when its pixels did not change); callers give y from the bottom, like the screen.</summary>
    public Texture SavePng(string path, int width, int height, Func<int, int, Color> pixel)
    {
        var rgba = Rgba(width, height, pixel);
        Store(path, ".png", PngEncoder.Encode(width, height, rgba), stored => PngComparison.HoldsPixels(stored, width, height, rgba));
        return Resources.Load<Texture>(path) ?? throw new InvalidDataException($"the image just written to {path} does not load");
    }

    /// <summary>Writes a template and returns the stored tree, which later templates nest.</summary>
    public GameObject SaveTemplate(GameObject tree, string path)
    {
        StoreText(path, ".json", TemplateWriter.ToJson(tree, FileName(path)));
        return Resources.Load<GameObject>(path) ?? throw new InvalidDataException($"the template just written to {path} does not load; see the log");
    }

    public void SaveScene(IReadOnlyList<GameObject> roots, string path) => StoreText(path, ".json", TemplateWriter.ToJson(roots, FileName(path)));

    void StoreText(string path, string extension, string text) => Store(path, extension, Utf8.GetBytes(text));

    /// <summary>Writes bytes to path + extension unless the file holds them already (or what sameContent accepts as the same).</summary>
    void Store(string path, string extension, byte[] bytes, Func<byte[], bool>? sameContent = null)
    {
        var relative = path + extension;
        var file = Path.Combine(root, relative.Replace('/', Path.DirectorySeparatorChar));
        Produced.Add(relative);
        if (File.Exists(file))
        {
            var stored = File.ReadAllBytes(file);
            if (stored.AsSpan().SequenceEqual(bytes) || (sameContent?.Invoke(stored) ?? false)) return;
        }
        Engine.Storage.AtomicFile.WriteAllBytes(file, bytes);
        Changed.Add(relative);
    }

    /// <summary>The name a template's errors are reported under, as the template writer names its files.</summary>
    static string FileName(string path) => path[(path.LastIndexOf('/') + 1)..] + ".json";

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
}
