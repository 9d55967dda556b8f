namespace ContentBuilder;

/// <summary>
/// Each level's break thresholds, in one place so they can be read against each other. Collision forces are
/// the impact (impulse per fixed step) a bone must take from a prop; they sit above what carrying a body into
/// the level's props at a walk and pressing it there gives (the hand pulls with up to about 80 N per hanging
/// kilogram, some 5600 N on a whole body), and below what a swing into them gives. The ground never counts.
/// </summary>
public static class BreakThresholds
{
    /// <summary>The first level forgives a clumsy swing: a moderate knock is enough.</summary>
    public const float FirstBlock = 4500f;
    public const float Pillars = 5000f;
    /// <summary>Spikes take less: the teeth only meet a part where they stick out.</summary>
    public const float Spikes = 3000f;
    /// <summary>Two to break, so each gives a little sooner than a lone ragdoll against a block this size.</summary>
    public const float Pair = 6000f;
    /// <summary>Goal levels are won by a throw: the basket's and the hoop's frames must survive one that lands awkwardly.</summary>
    public const float Goal = 8000f;
    public const float HeadHoop = 7000f;
    public const float LowGravity = 5000f;
    public const float Rails = 5000f;
    public const float Bumpers = 5000f;
    public const float Crowd = 7000f;
    /// <summary>The tough one dies only after two breaks; each takes a real hit on the anvil or the shelf.</summary>
    public const float ToughCrates = 5000f;

    /// <summary>
    /// Level 11 tears limbs off by force alone. The arms give at this; legs, trunk, feet and neck stop the whole
    /// body (or the head) on every landing and take <see cref="RagdollBuilder.LoadBearingBreakScale"/> times as much.
    /// </summary>
    public const float TearApartJointForce = 5000f;
}
