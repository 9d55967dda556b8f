namespace Engine.Core;

/// <summary>
/// Marks a handler interface of a higher engine module (the physics' contact and trigger handlers) with the
/// callback kind it stands for, so the per-type callback table can record it without knowing the module.
/// </summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
internal sealed class CallbackKindAttribute(Callbacks kind) : Attribute
{
    public Callbacks Kind { get; } = kind;
}
