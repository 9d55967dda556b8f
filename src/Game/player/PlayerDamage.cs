using Engine.Core;
using Engine.Physics;

/// <summary>Spawns a blood burst on a ragdoll bone that hits this object; the ragdoll is not harmed.</summary>
public class PlayerDamage : Behaviour, ICollisionEnterHandler
{
    /// <summary>
    /// Impact (impulse per fixed step, in newtons) a contact must exceed to bleed; 0 bleeds on every touch. Keeps a
    /// body that only leans on a block from bleeding each time its contacts flicker.
    /// </summary>
    public float minImpactForce;

    public void OnCollisionEnter(Collision collision)
    {
        var other = ActiveRagdollJoint.OtherBodyObject(collision);
        if (other.GetComponentInParent<ActiveRagdoll>() == null) return;
        if (minImpactForce > 0f && collision.Impulse.Length() / Time.FixedDeltaTime <= minImpactForce) return;
        var blood = ResourcesUtil.Instantiate("Effects/Bloods", other.Transform);
        if (blood != null) blood.Transform.Position = other.Transform.Position;
    }
}

/// <summary>A trigger that clears the level the moment the chosen bone of a ragdoll enters it.</summary>
public class PlayerClear : Behaviour, ITriggerEnterHandler
{
    public Engine.Animation.HumanBodyBones bone;

    public void OnTriggerEnter(Collider other)
    {
        var joint = other.GetComponentInParent<ActiveRagdollJoint>();
        if (joint != null && joint.bone == bone && Data.level != null) Data.level.clearLevel = true;
    }
}
