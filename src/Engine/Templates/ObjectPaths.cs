using Engine.Core;

namespace Engine.Templates;

/// <summary>
/// Addresses of objects and components inside a (nested) template, relative to its root: names joined by "/",
/// "" for the root itself. The n-th of several same-named siblings is "Name#n" (n from 1; the first is plain
/// "Name", as Transform.Find sees it). A component is its type name, "Type#n" for the n-th of that type.
/// </summary>
internal static class ObjectPaths
{
    public static GameObject? Find(GameObject root, string path)
    {
        if (path.Length == 0) return root;
        var current = root.Transform;
        foreach (var segment in path.Split('/'))
        {
            var next = Child(current, segment);
            if (next is null) return null;
            current = next;
        }
        return current.GameObject;
    }

    static Transform? Child(Transform parent, string segment)
    {
        foreach (var child in parent.Children)
            if (!child.IsDestroyed && child.GameObject.Name == segment) return child;
        var (name, index) = SplitIndex(segment);
        if (index == 0) return null;
        int seen = 0;
        foreach (var child in parent.Children)
        {
            if (child.IsDestroyed || child.GameObject.Name != name) continue;
            if (seen++ == index) return child;
        }
        return null;
    }

    /// <summary>The path of descendant below root, or null when it is not below root or a name cannot be addressed.</summary>
    public static string? PathOf(GameObject root, GameObject descendant)
    {
        var segments = new List<string>();
        for (var t = descendant.Transform; !ReferenceEquals(t, root.Transform); t = t.Parent)
        {
            if (t.Parent is null) return null;
            var name = t.GameObject.Name;
            if (name.Contains('/')) return null;
            int index = 0;
            foreach (var sibling in t.Parent.Children)
            {
                if (ReferenceEquals(sibling, t)) break;
                if (!sibling.IsDestroyed && sibling.GameObject.Name == name) index++;
            }
            segments.Add(index == 0 ? name : $"{name}#{index}");
        }
        segments.Reverse();
        return string.Join('/', segments);
    }

    public static (string Name, int Index) SplitIndex(string key)
    {
        int hash = key.LastIndexOf('#');
        if (hash > 0 && hash < key.Length - 1 && int.TryParse(key.AsSpan(hash + 1), System.Globalization.NumberStyles.None, null, out var n))
            return (key[..hash], n);
        return (key, 0);
    }

    public static Component? FindComponent(GameObject go, Type type, int index)
    {
        int seen = 0;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed || !type.IsInstanceOfType(c)) continue;
            if (seen++ == index) return c;
        }
        return null;
    }

    /// <summary>The key of component on its object: its type name, with "#n" when other components of that type come first.</summary>
    public static string ComponentKey(Component component)
    {
        var type = component.GetType();
        int index = 0;
        foreach (var c in component.GameObject.Components)
        {
            if (ReferenceEquals(c, component)) break;
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) index++;
        }
        var name = TypeRegistry.NameOf(type);
        return index == 0 ? name : $"{name}#{index}";
    }
}
