namespace Engine.Core;

/// <summary>A class's place in the per-frame order: lower runs earlier; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Marks a non-public field as part of the object's saved (template) state.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>
/// Keeps a public field, or a public property of an engine component (runtime state such as a body's
/// velocity), out of the saved (template) state and out of what Instantiate copies.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class NonSerializedFieldAttribute : Attribute;
