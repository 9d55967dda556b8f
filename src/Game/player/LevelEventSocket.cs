using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>
/// An electric hazard: a ragdoll bone touching an object named "SetBreak" makes sparks, and letting go of it
/// breaks every joint of the first ragdoll. The sparks go on for the rest of the level; their crackle sounds only
/// while a bone is in contact with the plug.
/// </summary>
public class LevelEventSocket : LevelEvent
{
    public GameObject? effectPrefab;
    ManualCoroutine? coEffect;
    ManualCoroutine? coKilled;
    Vector3 effectPosition;
    /// <summary>Bones touching a "SetBreak" object now: each contact's begin counts up and its end down.</summary>
    int plugContacts;

    const string SocketName = "SetBreak";

    public override void StartLevel()
    {
        effectPrefab?.SetActive(false);
        var ragdolls = Data.level!.player.ragdolls;
        if (ragdolls.Length == 0) return;
        foreach (var joint in ragdolls[0].joints)
        {
            var events = joint.rigidbody!.GameObject.AddComponent<RigidbodyEvent>();
            events.onCollisionEnter = OnBoneCollisionEnter;
            events.onCollisionStay = OnBoneCollisionStay;
            events.onCollisionExit = OnBoneCollisionExit;
        }
    }

    void OnBoneCollisionEnter(Collision collision)
    {
        if (ActiveRagdollJoint.OtherBodyObject(collision).Name != SocketName) return;
        plugContacts++;
        if (coEffect != null) return;
        coEffect = new ManualCoroutine(CoEffect(), true);
        if (collision.ContactCount > 0) effectPosition = collision.GetContact(0).Point;
    }

    void OnBoneCollisionStay(Collision collision)
    {
        if (collision.ContactCount > 0) effectPosition = collision.GetContact(0).Point;
    }

    void OnBoneCollisionExit(Collision collision)
    {
        if (ActiveRagdollJoint.OtherBodyObject(collision).Name != SocketName) return;
        plugContacts = Math.Max(0, plugContacts - 1);
        coKilled = new ManualCoroutine(CoKilled(), true);
    }

    IEnumerator CoEffect()
    {
        while (true)
        {
            if (effectPrefab != null)
            {
                var spark = Object.Instantiate(effectPrefab, Transform);
                spark.SetActive(true);
                spark.Transform.Position = effectPosition;
                if (plugContacts > 0) Data.level?.PlaySe(SoundNames.Spark);
            }
            yield return 0.2f;
        }
    }

    IEnumerator CoKilled()
    {
        yield return ManualCoroutine.CoWait(0f);
        var ragdolls = Data.level!.player.ragdolls;
        if (ragdolls.Length == 0) yield break;
        foreach (var joint in ragdolls[0].joints)
        {
            if (joint.joint != null) Object.Destroy(joint.joint);
            joint.OnBreak();
        }
    }

    public override void ManualUpdate()
    {
        coEffect?.MoveNext();
        coKilled?.MoveNext();
    }
}
