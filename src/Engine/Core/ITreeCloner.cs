namespace Engine.Core;

/// <summary>
/// Deep copy of an object tree for Instantiate. What an object's copied state is belongs to the template layer
/// (the same saved state it reads and writes), so the core asks for the copy through this interface.
/// </summary>
internal interface ITreeCloner
{
    /// <summary>A detached copy of the tree under <paramref name="source"/>, references into it rewritten to the copy.</summary>
    GameObject CloneTree(GameObject source);
}

/// <summary>Names, on the engine assembly, the class that implements <see cref="ITreeCloner"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
internal sealed class TreeClonerAttribute(Type implementation) : Attribute
{
    public Type Implementation { get; } = implementation;
}
