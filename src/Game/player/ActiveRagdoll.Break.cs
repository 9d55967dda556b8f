using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>
/// How a break reads on screen beyond the grey colour: the part that tore off is pushed clear of the body, a
/// burst marks the wound, and the loose part goes limp and is damped so it comes to rest instead of rolling or
/// flailing on. Every setting is stored with the template; at its default a break leaves the part where the
/// break found it.
/// </summary>
public partial class ActiveRagdoll
{
    /// <summary>Speed (m/s) added to the loose part at a break, away from the body it tore from, on the play plane.</summary>
    public float breakPushSpeed;
    /// <summary>Share of the push the body feels the other way, so the two ends fly apart (0 to 1).</summary>
    public float breakRecoil;
    /// <summary>Resource spawned at the torn joint at a break; empty spawns nothing.</summary>
    public string breakEffect = "";
    /// <summary>
    /// Seconds after one break effect during which this ragdoll's further breaks spawn none: a slam that tears
    /// several joints in one blow bursts once, and the parts stay in sight.
    /// </summary>
    public float breakEffectInterval;
    [NonSerializedField] float lastBreakEffectTime = float.NegativeInfinity;
    /// <summary>Linear drag the loose part takes at a break; 0 or less keeps each bone's own.</summary>
    public float looseDrag;
    /// <summary>Angular drag the loose part takes at a break, so a limb does not roll on; 0 or less keeps each bone's own.</summary>
    public float looseAngularDrag;
    /// <summary>The joints inside the loose part stop acting out the animation and only damp, so it lies still.</summary>
    public bool looseLimp;
    /// <summary>Speed (m/s) under which a loose part counts as lying still; 0 never holds it still.</summary>
    public float looseSettleSpeed;
    /// <summary>Spin (rad/s) under which a loose part counts as lying still.</summary>
    public float looseSettleSpin;
    /// <summary>Seconds a loose part must lie that still before it is held there.</summary>
    public float looseSettleTime;

    const float UpwardTip = 0.6f;

    /// <summary>
    /// Pushes the loose part below <paramref name="broken"/> away from its parent bone, marks the wound, and lets
    /// the part settle. The hips hang on the world, not on a bone: when their joint goes nothing comes apart, and
    /// the body below them only settles.
    /// </summary>
    internal void PullApart(ActiveRagdollJoint broken)
    {
        var parentBody = broken.Transform.Parent?.GameObject.GetComponent<Rigidbody>();
        var loose = broken.Gets<Rigidbody>();

        if (breakPushSpeed > 0f && parentBody != null)
        {
            var away = AwayFromBody(loose, parentBody);
            foreach (var body in loose) body.Velocity += away * breakPushSpeed;
            if (breakRecoil > 0f) parentBody.Velocity -= away * breakPushSpeed * Math.Clamp(breakRecoil, 0f, 1f);
        }
        if (looseLimp)
            foreach (var joint in broken.Gets<ActiveRagdollJoint>())
                if (joint != broken) joint.SetRotationDrive(0f, damper, force);
        foreach (var body in loose)
        {
            if (looseDrag > 0f) body.Drag = looseDrag;
            if (looseAngularDrag > 0f) body.AngularDrag = looseAngularDrag;
        }

        if (looseSettleSpeed > 0f && broken.GetComponent<LoosePart>() == null)
        {
            var settle = broken.GameObject.AddComponent<LoosePart>();
            settle.settleSpeed = looseSettleSpeed;
            settle.settleSpin = looseSettleSpin;
            settle.settleTime = looseSettleTime;
        }

        if (breakEffect.Length > 0 && parentBody != null && Time.TimeSinceStart - lastBreakEffectTime >= breakEffectInterval)
        {
            lastBreakEffectTime = Time.TimeSinceStart;
            // At the torn joint, parented to the level so the burst outlives wherever the part flies.
            var parent = Data.level != null ? (Component)Data.level : this;
            var effect = ResourcesUtil.Instantiate(breakEffect, parent);
            if (effect != null) effect.Transform.Position = broken.Transform.Position;
        }
    }

    /// <summary>
    /// Unit direction on the play plane from the body's side of the joint to the loose part's centre, tipped
    /// upward so a leg torn off below the body pops clear instead of being driven into the ground.
    /// </summary>
    static Vector3 AwayFromBody(Rigidbody[] loose, Rigidbody parentBody)
    {
        var looseCentre = Vector3.Zero;
        float mass = 0f;
        foreach (var body in loose)
        {
            looseCentre += body.WorldCenterOfMass * body.Mass;
            mass += body.Mass;
        }
        if (mass <= 0f) return Vector3.UnitY;
        var d = looseCentre / mass - parentBody.WorldCenterOfMass;
        d.Z = 0f;
        if (d.LengthSquared() < 1e-6f) return Vector3.UnitY;
        d = Vector3.Normalize(d) + Vector3.UnitY * UpwardTip;
        return Vector3.Normalize(d);
    }
}
