/*
 * Saves the cube and sphere meshes on construction, but a material only when its name is first
 * asked for. Later requests for that name get the same object from a cache, so one library
 * instance saves each material once.
 */
using Engine.Core;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>The stored meshes and materials props are made of, written once and shared by every level.</summary>
public sealed class PropLibrary
{
    readonly ContentWriter output;
    readonly Dictionary<string, Material> materials = new();

    public PropLibrary(ContentWriter output)
    {
        this.output = output;
        Cube = output.Save(Primitives.Cube(), "Meshes/Cube");
        Sphere = output.Save(Primitives.Sphere(), "Meshes/Sphere");
    }

    public Mesh Cube { get; }
    public Mesh Sphere { get; }

    public static readonly IReadOnlyDictionary<string, Color> Colours = new Dictionary<string, Color>
    {
        ["Ground"] = Color.FromHex("#8FBF6A"),
        ["Block"] = Color.FromHex("#C8A27A"),
        ["Metal"] = Color.FromHex("#9AA3AD"),
        ["Hazard"] = Color.FromHex("#E24B3B"),
        ["Goal"] = Color.FromHex("#F5C542"),
        ["Bumper"] = Color.FromHex("#F28CB1"),
        ["Pipe"] = Color.FromHex("#5FA8D3"),
    };

    /// <summary>
    /// The name must match a key of Colours exactly, case included; any other name throws before
    /// anything is saved or cached.
    /// </summary>
    public Material Material(string name)
    {
        if (materials.TryGetValue(name, out var cached)) return cached;
        if (!Colours.TryGetValue(name, out var colour)) throw new ArgumentException($"no prop colour named '{name}'", nameof(name));
        var material = output.SaveMaterial(new Material { Name = name, Color = colour }, $"Materials/{name}");
        // Caches what the writer returned, so later callers share that object; a save that throws
        // leaves no entry.
        materials[name] = material;
        return material;
    }
}
