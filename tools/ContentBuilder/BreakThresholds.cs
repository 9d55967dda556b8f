namespace ContentBuilder;

/// <summary>
/// Each level's break thresholds, in one place so they can be read against each other. Collision forces are
/// the impact (impulse per fixed step) a bone must take from a prop, and only from a hit that comes in faster
/// than the ragdoll's breakCollisionSpeed: a part the hand carries into a block at a walk and presses there meets
/// it with the hand's whole pull (over 6000 N) and must not break. Measured on the shipped hand and floor, a
/// swing into a level's props gives 7000 to 20 000 N, what gets past the speed gate on the way there at a walk
/// well under 1000 N, and the ground never counts; the levels keep the forces they were designed around, the
/// goal levels tougher because they are won by a throw.
/// </summary>
public static class BreakThresholds
{
    /// <summary>The first level forgives a clumsy swing: a moderate knock is enough.</summary>
    public const float FirstBlock = 1500f;
    public const float Pillars = 2500f;
    public const float Spikes = 2500f;
    /// <summary>Two to break, so each gives a little sooner than a lone ragdoll would.</summary>
    public const float Pair = 2500f;
    /// <summary>The basket's and the hoop's frames must survive a throw that lands awkwardly.</summary>
    public const float Goal = 6000f;
    public const float HeadHoop = 6000f;
    /// <summary>Slow moon swings still carry a body into the anvil and the crate at 3000 N and more on the way.</summary>
    public const float LowGravity = 4000f;
    public const float Rails = 3000f;
    public const float Bumpers = 2500f;
    public const float Crowd = 3000f;
    /// <summary>The tough one dies only after two breaks, and its struggling arms flail into the anvil at 2000 N.</summary>
    public const float ToughCrates = 3000f;

    /// <summary>
    /// Level 11 tears limbs off by force alone. The arms give at this (a yank loads them with 8000 N and more, a
    /// landing with about 1300 N); legs, trunk, feet and neck stop the whole body on every landing (10 600 N on
    /// the spine from 2 m) and take <see cref="RagdollBuilder.LoadBearingBreakScale"/> times as much.
    /// </summary>
    public const float TearApartJointForce = 5000f;
}
