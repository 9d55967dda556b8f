using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// Finds engine and game types by the names templates use: the short class name when it is unique among the
/// loaded assemblies, the full name otherwise. Only assemblies that reference the engine are scanned, and the
/// index is rebuilt when another assembly loads, so game types resolve as soon as the game is loaded.
/// </summary>
public static class TypeRegistry
{
    sealed record Index(Dictionary<string, List<Type>> ByShortName, Dictionary<string, Type> ByFullName);

    static readonly Lock gate = new();
    static Index? index;
    static int subscribed;

    /// <summary>The type with this name that derives from (or is) baseType; null when none does.</summary>
    /// <exception cref="AmbiguousMatchException">The short name fits several types.</exception>
    public static Type? Resolve(string name, Type baseType)
    {
        var current = GetIndex();
        if (current.ByFullName.TryGetValue(name, out var byFull) && baseType.IsAssignableFrom(byFull)) return byFull;
        if (!current.ByShortName.TryGetValue(name, out var candidates)) return null;
        Type? found = null;
        foreach (var t in candidates)
        {
            if (!baseType.IsAssignableFrom(t)) continue;
            if (found is not null)
                throw new AmbiguousMatchException($"'{name}' names both {found.FullName} and {t.FullName}; use the full name");
            found = t;
        }
        return found;
    }

    /// <summary>The name a file should use for type: short when that resolves back to it, else the full name.</summary>
    public static string NameOf(Type type)
    {
        var current = GetIndex();
        if (current.ByShortName.TryGetValue(type.Name, out var list) && list.Count == 1 && list[0] == type) return type.Name;
        return FullName(type);
    }

    /// <summary>
    /// Makes the types of assembly resolvable by name. .NET loads an assembly only when code first touches it, so a
    /// host whose templates name types of an assembly it has not used yet (the game's, read before any game code
    /// runs) names that assembly here before the first template is read.
    /// </summary>
    public static void Include(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (gate)
        {
            if (included.Contains(assembly)) return;
            included.Add(assembly);
            index = null;
        }
    }

    static readonly List<Assembly> included = new();

    /// <summary>
    /// Builds the index on a pool thread when it is not built yet (it scans every type of the game and the engine,
    /// about 10 ms cold): a loader that is about to read and parse a file asks for it then, to have it by the time
    /// the file's types are looked up.
    /// </summary>
    internal static void BuildAhead()
    {
        if (Volatile.Read(ref index) is null) ThreadPool.UnsafeQueueUserWorkItem(static _ => GetIndex(), (object?)null);
    }

    static string FullName(Type type) => type.FullName ?? type.Name;

    static Index GetIndex()
    {
        if (Interlocked.Exchange(ref subscribed, 1) == 0)
            AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
            {
                // Framework and library assemblies load all through a boot; only one that can hold templates' types
                // makes the index stale.
                if (ScansFor(e.LoadedAssembly)) lock (gate) index = null;
            };
        lock (gate)
        {
            return index ??= Build();
        }
    }

    static Index Build()
    {
        var byShort = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies().Concat(included).Distinct())
        {
            if (!ScansFor(assembly)) continue;
            foreach (var type in SafeTypes(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || type.IsInterface) continue;
                if (!typeof(Core.Object).IsAssignableFrom(type) && !FieldPlans.IsValueClass(type)) continue;
                byFull.TryAdd(FullName(type), type);
                if (!byShort.TryGetValue(type.Name, out var list)) byShort[type.Name] = list = new List<Type>();
                list.Add(type);
            }
        }
        return new Index(byShort, byFull);
    }

    static readonly Assembly engine = typeof(Core.Object).Assembly;
    static readonly string? engineName = engine.GetName().Name;

    static bool ScansFor(Assembly assembly) => assembly == engine || assembly.GetReferencedAssemblies().Any(a => a.Name == engineName);

    static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
