namespace Engine.Physics;

/// <summary>
/// On the worker threads constant forces are added in the motion pass of their body, next to the body's other data,
/// rather than in a pass of their own on the main thread before it, which visited every force and body once more
/// (cache lines the workers wrote). A body's forces keep the world's list order, so its sums are the same as one
/// thread's; forces whose object has no body in the solver yet are applied before the pass, as all of them were.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>The forces are on their bodies' links as the lists and bodies stand now.</summary>
    bool constantForcesPlaced;
    readonly List<ConstantForce> constantForcesApart = new();
    readonly List<BodyLink> linksWithConstantForces = new();

    /// <summary>A constant force was enabled or disabled: the forces are placed again before the next motion pass.</summary>
    internal void ConstantForcesChanged() => constantForcesPlaced = false;

    void PlaceConstantForces()
    {
        if (constantForcesPlaced) return;
        constantForcesPlaced = true;
        foreach (var link in linksWithConstantForces)
        {
            link.ConstantForces?.Clear();
            link.HasConstantForces = false;
        }
        linksWithConstantForces.Clear();
        constantForcesApart.Clear();
        foreach (var cf in constantForces)
        {
            var rb = cf.ResolveBody();
            if (rb?.Link is not { } link || !ReferenceEquals(link.Rigidbody, rb))
            {
                constantForcesApart.Add(cf);
                continue;
            }
            if (link.ConstantForces is not { Count: > 0 }) linksWithConstantForces.Add(link);
            (link.ConstantForces ??= new List<ConstantForce>()).Add(cf);
            link.HasConstantForces = true;
        }
    }
}
