using Engine.Core;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Keeps the anchors at the distance they had when the joint was first simulated (give or take MinDistance shorter
/// and MaxDistance longer) through a spring and damper: an implicit soft constraint, stable for any setting.
/// </summary>
public sealed class SpringJoint : Joint
{
    [SerializeField] float spring = 10f;
    [SerializeField] float damper = 0.2f;
    [SerializeField] float minDistance;
    [SerializeField] float maxDistance;
    DistanceLimit? limit;

    public float Spring { get => spring; set { spring = SettingChecks.NonNegative(value); Changed(); } }
    public float Damper { get => damper; set { damper = SettingChecks.NonNegative(value); Changed(); } }
    public float MinDistance { get => minDistance; set { minDistance = SettingChecks.NonNegative(value); Changed(); } }
    public float MaxDistance { get => maxDistance; set { maxDistance = SettingChecks.NonNegative(value); Changed(); } }

    internal override void BuildConstraints(JointBuildContext ctx)
    {
        limit = null;
        if (spring <= 0f && damper <= 0f) return;
        JVector onConnected = ctx.AnchorOnConnectedWorld, onBody = ctx.AnchorOnBodyWorld;
        limit = ctx.Create<DistanceLimit>();
        // The spring rests anywhere from MinDistance shorter to MaxDistance longer than the first distance.
        if (minDistance + maxDistance > 1e-6f) limit.Initialize(onConnected, onBody, new Jitter2.Dynamics.Constraints.LinearLimit(-minDistance, maxDistance));
        else limit.Initialize(onConnected, onBody);
        float h = ctx.SubstepLength;
        float softness = 1f / (damper + h * spring);
        limit.Softness = softness;
        limit.Bias = spring * h * ctx.World.SubstepCount * softness;
    }
}
