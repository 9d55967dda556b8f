using System.Reflection;
using System.Text.RegularExpressions;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// The core is the floor of the engine: the scene graph, lifecycle and time know nothing of physics, templates,
/// devices, storage or any other module built on them. Higher modules reach the core through its hooks
/// (runtime systems, handler interfaces marked with their callback kind, the tree cloner).
/// </summary>
public class LayeringTests
{
    const string CoreNamespace = "Engine.Core";

    static readonly Assembly EngineAssembly = typeof(GameObject).Assembly;

    /// <summary>Every namespace of the engine other than the core's ("Engine.Physics", "Engine.Templates", ...).</summary>
    static readonly string[] HigherNamespaces = EngineAssembly.GetTypes()
        .Select(t => t.Namespace)
        .OfType<string>()
        .Where(n => n.StartsWith("Engine.", StringComparison.Ordinal) && n != CoreNamespace)
        .Distinct()
        .Order()
        .ToArray();

    [Fact]
    public void CoreSources_NameNoHigherEngineNamespace()
    {
        var coreFolder = Path.Combine(RepositoryRoot(), "src", "Engine", "Core");
        var modules = HigherNamespaces.Select(n => n["Engine.".Length..]).ToArray();
        Assert.Contains("Physics", modules);
        // Inside namespace Engine.Core a sibling is reached as "Physics.X", "Engine.Physics.X" or by a using.
        var reference = new Regex($@"(?<![\w.])(?:global::)?(?:Engine\.)?(?:{string.Join("|", modules)})\.\w|using\s+(?:global::)?Engine\.(?:{string.Join("|", modules)})\b");

        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(coreFolder, "*.cs", SearchOption.AllDirectories))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var code = WithoutPlainComments(lines[i]);
                if (reference.IsMatch(code)) offenders.Add($"{Path.GetFileName(file)}:{i + 1}: {lines[i].Trim()}");
            }
        }

        Assert.True(offenders.Count == 0, "core sources reference higher engine modules:\n" + string.Join("\n", offenders));
    }

    [Fact]
    public void CoreNamespace_IsDeclaredOnlyInTheCoreFolder()
    {
        // A partial class of the core declared in a module's folder would hide that module's types inside the core.
        var engineFolder = Path.Combine(RepositoryRoot(), "src", "Engine");
        var coreFolder = Path.Combine(engineFolder, "Core") + Path.DirectorySeparatorChar;
        var strays = Directory.EnumerateFiles(engineFolder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(coreFolder, StringComparison.Ordinal) && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => File.ReadLines(f).Any(l => l.TrimStart().StartsWith("namespace Engine.Core", StringComparison.Ordinal)))
            .Select(f => Path.GetRelativePath(engineFolder, f))
            .ToArray();

        Assert.Empty(strays);
    }

    [Fact]
    public void CoreTypes_ExposeNoTypeOfAHigherEngineNamespace()
    {
        var offenders = new List<string>();
        foreach (var type in EngineAssembly.GetTypes().Where(t => t.Namespace == CoreNamespace))
        {
            foreach (var (what, used) in SignatureTypes(type))
            {
                if (used.Namespace is { } ns && HigherNamespaces.Contains(ns)) offenders.Add($"{type.Name}: {what} uses {used.FullName}");
            }
        }

        Assert.True(offenders.Count == 0, "core types depend on higher engine modules:\n" + string.Join("\n", offenders));
    }

    /// <summary>The types a type's declaration names: bases, interfaces, and its members' signatures.</summary>
    static IEnumerable<(string What, Type Used)> SignatureTypes(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        if (type.BaseType is { } baseType) foreach (var t in Expand(baseType)) yield return ("base", t);
        foreach (var i in type.GetInterfaces()) foreach (var t in Expand(i)) yield return ("interface", t);
        foreach (var f in type.GetFields(all)) foreach (var t in Expand(f.FieldType)) yield return (f.Name, t);
        foreach (var p in type.GetProperties(all)) foreach (var t in Expand(p.PropertyType)) yield return (p.Name, t);
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            var signature = m.GetParameters().Select(p => p.ParameterType);
            if (m is MethodInfo method) signature = signature.Append(method.ReturnType);
            foreach (var s in signature) foreach (var t in Expand(s)) yield return (m.Name, t);
        }
    }

    static IEnumerable<Type> Expand(Type type)
    {
        if (type.HasElementType) { foreach (var t in Expand(type.GetElementType()!)) yield return t; yield break; }
        yield return type;
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
            foreach (var argument in type.GetGenericArguments()) foreach (var t in Expand(argument)) yield return t;
    }

    /// <summary>Drops a "//" comment unless it is a doc comment: a cref there is a real reference.</summary>
    static string WithoutPlainComments(string line)
    {
        int at = line.IndexOf("//", StringComparison.Ordinal);
        if (at < 0 || line.AsSpan(at).StartsWith("///")) return line;
        return line[..at];
    }

    static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "PullApart.sln"))) folder = folder.Parent;
        return folder?.FullName ?? throw new InvalidOperationException("the repository root (PullApart.sln) was not found above the test folder");
    }
}
