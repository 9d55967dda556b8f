using System.Reflection;
using Engine.Core;
using Engine.Physics;

namespace Game.Tests.player;

/// <summary>
/// Contact and trigger callbacks reach a behaviour only through the handler interface of their kind. A method
/// with the callback's name and argument but without the interface would never be called, silently.
/// </summary>
public class ContactHandlerTests
{
    static readonly (string Method, Type Argument, Type Handler)[] Kinds =
    [
        ("OnCollisionEnter", typeof(Collision), typeof(ICollisionEnterHandler)),
        ("OnCollisionStay", typeof(Collision), typeof(ICollisionStayHandler)),
        ("OnCollisionExit", typeof(Collision), typeof(ICollisionExitHandler)),
        ("OnTriggerEnter", typeof(Collider), typeof(ITriggerEnterHandler)),
        ("OnTriggerStay", typeof(Collider), typeof(ITriggerStayHandler)),
        ("OnTriggerExit", typeof(Collider), typeof(ITriggerExitHandler)),
    ];

    [Fact]
    public void EveryGameBehaviourWithAContactCallback_ImplementsItsHandler()
    {
        var missing = new List<string>();
        foreach (var type in typeof(ActiveRagdollJoint).Assembly.GetTypes().Where(t => typeof(Behaviour).IsAssignableFrom(t)))
        {
            foreach (var (method, argument, handler) in Kinds)
            {
                var declared = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, [argument]);
                if (declared is not null && !handler.IsAssignableFrom(type)) missing.Add($"{type.FullName}.{method} without {handler.Name}");
            }
        }

        Assert.True(missing.Count == 0, "never called:\n" + string.Join("\n", missing));
    }
}
