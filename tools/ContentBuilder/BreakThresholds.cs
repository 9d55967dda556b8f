namespace ContentBuilder;

/// <summary>
/// Each level's break thresholds, in one place so they can be read against each other. Collision forces are
/// the impact (impulse per fixed step) a bone must take from a prop; they sit above what carrying a body into
/// the level's props at a walk and pressing it there gives (the hand pulls with up to about 80 N per hanging
/// kilogram, some 5600 N on a whole body, and a held part pressed into a block at 1 m/s meets it with about
/// 6300 N), and below what a swing into them gives (7600 N on the moon's anvil, 10 000 to 25 000 N elsewhere).
/// Spikes and the moon take less: a tooth meets one part, and low gravity slows every swing. The ground never
/// counts.
/// </summary>
public static class BreakThresholds
{
    /// <summary>The first block is big and wide: any real swing into it gives several times this.</summary>
    public const float FirstBlock = 1500f;
    public const float Pillars = 2500f;
    public const float Spikes = 2500f;
    public const float Pair = 2500f;
    /// <summary>Goal levels are won by a throw: the basket's and the hoop's frames must survive one that lands awkwardly.</summary>
    public const float Goal = 6000f;
    public const float HeadHoop = 6000f;
    public const float LowGravity = 2500f;
    public const float Rails = 3000f;
    public const float Bumpers = 2500f;
    /// <summary>A held head pushed up under the beam at a walk already meets it with 7600 N; a fling gives 12 000 N.</summary>
    public const float Crowd = 3000f;
    /// <summary>The tough one dies only after two breaks; each takes a real hit on the anvil or the shelf.</summary>
    public const float ToughCrates = 2000f;

    /// <summary>
    /// Level 11 tears limbs off by force alone. The arms give at this; legs, trunk, feet and neck stop the whole
    /// body (or the head) on every landing and take <see cref="RagdollBuilder.LoadBearingBreakScale"/> times as much.
    /// </summary>
    public const float TearApartJointForce = 5000f;
}
