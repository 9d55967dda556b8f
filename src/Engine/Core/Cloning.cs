namespace Engine.Core;

/// <summary>Instantiate: copy a tree with the template cloner, then place the copy in the scene.</summary>
internal static class Cloning
{
    // Stateless, found once: the template layer names its cloner on the assembly, so the core never refers to it.
    static readonly ITreeCloner cloner = FindCloner();

    static ITreeCloner FindCloner()
    {
        var named = typeof(Cloning).Assembly.GetCustomAttributes(typeof(TreeClonerAttribute), false);
        if (named.Length != 1) throw new InvalidOperationException("the engine assembly must name exactly one tree cloner");
        return (ITreeCloner)Activator.CreateInstance(((TreeClonerAttribute)named[0]).Implementation, nonPublic: true)!;
    }

    internal static T Instantiate<T>(T original, Transform? parent, Action<Transform>? place = null) where T : Object
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("cannot instantiate a destroyed object", nameof(original));
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => throw new NotSupportedException($"cannot instantiate {original.GetType().Name}"),
        };
        var st = sourceObject.Transform;
        if (parent is null && st.Parent is not null)
            place ??= t => { t.SetPositionAndRotation(st.Position, st.Rotation); t.LocalScale = st.LossyScale; }; // a copy of a child keeps its world pose
        var copy = cloner.CloneTree(sourceObject);
        copy.Name = sourceObject.Name + "(Clone)";
        copy.AttachAsInstance(parent, place);
        if (original is GameObject) return (T)(Object)copy;
        var index = Array.IndexOf(sourceObject.ComponentsArray(), (Component)(Object)original);
        return (T)(Object)copy.ComponentsArray()[index];
    }
}
