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
        File.WriteAllBytes(FileFor(path, ".png"), PngWriter.Encode(width, height, pixel));
        return Resources.Load<Texture>(path) ?? throw new InvalidDataException($"the image just written to {path} does not load");
    }

    /// <summary>Writes a template and returns the stored tree, which later templates nest.</summary>
    public GameObject SaveTemplate(GameObject tree, string path)
    {
        TemplateWriter.Write(tree, FileFor(path, ".json"));
        return Resources.Load<GameObject>(path) ?? throw new InvalidDataException($"the template just written to {path} does not load; see the log");
    }

    public void SaveScene(IReadOnlyList<GameObject> roots, string path) => TemplateWriter.WriteScene(roots, FileFor(path, ".json"));
}
