using System.Collections;
using System.Reflection;
using Engine.Core;

[assembly: Engine.Core.TreeCloner(typeof(Engine.Templates.InstantiateCloner))]

namespace Engine.Templates;

/// <summary>The cloner Object.Instantiate uses: the same copy the template reader makes of nested templates.</summary>
internal sealed class InstantiateCloner : ITreeCloner
{
    public GameObject CloneTree(GameObject source) => ObjectCloner.CloneTree(source);
}

/// <summary>
/// Deep copy of a scene-object tree for Instantiate. References into the copied tree are rewritten to the copy's
/// own objects; references outside it (other scene objects, assets) keep pointing at the same object; plain
/// [Serializable] data classes, arrays and lists are copied. Only saved state is copied (SavedMembers): anything
/// else keeps the value the copy's constructor gave it. The copy is detached until the caller places it.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject CloneTree(GameObject source) => CloneForest(new[] { source })[0];

    /// <summary>
    /// Copies several trees as one: a reference from one tree into another goes to the other tree's copy (the
    /// roots of a scene file refer to each other this way).
    /// </summary>
    public static IReadOnlyList<GameObject> CloneForest(IReadOnlyList<GameObject> sources)
    {
        var map = new Dictionary<Core.Object, Core.Object>(ReferenceEqualityComparer.Instance);
        var roots = sources.Select(source => CopyStructure(source, null, map)).ToList();
        foreach (var (original, copy) in map)
            if (original is Component c && copy is Component cc && c is not Transform) CopyMembers(c, cc, map);
        return roots;
    }

    static GameObject CopyStructure(GameObject source, GameObject? parentCopy, Dictionary<Core.Object, Core.Object> map)
    {
        var copy = GameObject.CreateDetached(source.Name);
        if (source.Transform.GetType() != typeof(Transform))
        {
            copy.AddComponent((Component)Activator.CreateInstance(source.Transform.GetType(), nonPublic: true)!);
            source.Transform.CopyExtraStateTo(copy.Transform);
        }
        map[source] = copy;
        TemplateOrigins.InheritOrigin(source, copy);
        map[source.Transform] = copy.Transform;
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.SetActive(source.ActiveSelf);
        var st = source.Transform;
        copy.Transform.SetLocalPositionAndRotation(st.LocalPosition, st.LocalRotation);
        copy.Transform.LocalScale = st.LocalScale;
        if (parentCopy is not null) parentCopy.Transform.AddChildDetached(copy.Transform);
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            if (component is Behaviour b) ((Behaviour)cc).Enabled = b.Enabled;
            copy.AddComponent(cc);
            map[component] = cc;
        }
        foreach (var child in st.Children)
            if (!child.IsDestroyed) CopyStructure(child.GameObject, copy, map);
        return copy;
    }

    static void CopyMembers(object source, object target, Dictionary<Core.Object, Core.Object> map)
    {
        foreach (var member in SavedMembers.For(source.GetType()))
        {
            object? value;
            try { value = member.GetValue(source); }
            catch (TargetInvocationException) when (member.IsProperty)
            {
                continue; // a property that cannot be read on this object (e.g. it needs a live scene) keeps the copy's default
            }
            member.SetValue(target, CopyValue(value, member.Type, map));
        }
    }

    static object? CopyValue(object? value, Type declared, Dictionary<Core.Object, Core.Object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case Core.Object obj:
                return map.TryGetValue(obj, out var mapped) ? mapped : obj;
            case string:
                return value;
            case Array array:
                {
                    var elementType = array.GetType().GetElementType()!;
                    // Structs and strings are kept as they are, element by element: a shallow copy is the same copy,
                    // without boxing every vertex of a mesh-sized array.
                    if (elementType.IsValueType || elementType == typeof(string)) return array.Clone();
                    var copy = Array.CreateInstance(elementType, array.Length);
                    for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elementType, map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var elementType = value.GetType().GetGenericArguments()[0];
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(CopyValue(item, elementType, map));
                    return copy;
                }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (FieldPlans.IsValueClass(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyMembers(value, copy, map);
            return copy;
        }
        return value;
    }
}
