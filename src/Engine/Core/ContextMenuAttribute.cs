namespace Engine.Core;

/// <summary>
/// Marks a parameterless method of a component as an authoring action with a menu name. The game never calls
/// such actions; tools find them by name (<see cref="ContextMenuActions.Run"/>) and run them on templates.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class ContextMenuAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static class ContextMenuActions
{
    /// <summary>Runs the action of that menu name on component; false when the component has none.</summary>
    public static bool Run(Component component, string name)
    {
        const System.Reflection.BindingFlags Every = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var type = component.GetType(); type is not null; type = type.BaseType)
            foreach (var method in type.GetMethods(Every | System.Reflection.BindingFlags.DeclaredOnly))
                if (method.GetParameters().Length == 0 && method.GetCustomAttributes(typeof(ContextMenuAttribute), false) is [ContextMenuAttribute menu] && menu.Name == name)
                {
                    method.Invoke(component, null);
                    return true;
                }
        return false;
    }
}
