using Engine.Core;

namespace ContentBuilder;

/// <summary>Marks the props that are meant to hurt: a ragdoll that hits them hard enough bleeds there.</summary>
public static class Hazards
{
    /// <summary>
    /// Bleeds above <paramref name="minImpactForce"/> (impulse per fixed step); a body merely leaning on the prop
    /// stays clean.
    /// </summary>
    public static GameObject Hurts(this GameObject prop, float minImpactForce)
    {
        prop.AddComponent<PlayerDamage>().minImpactForce = minImpactForce;
        return prop;
    }

    /// <summary>Bleeds from a hit half as hard as the one that breaks, so a near miss already shows.</summary>
    public static float BleedsFrom(float breakCollisionForce) => breakCollisionForce * 0.5f;

    /// <summary>Spikes bleed on any real touch.</summary>
    public const float SpikeTouch = 250f;
}
