/*
 * Looks up the body the hand pulls and takes offset from the collider's centre, again on each
 * enable.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

/// <summary>Makes a physics body part grabbable by the hand.</summary>
public class PlayerHandTarget : Behaviour
{
    [NonSerializedField] public Rigidbody? rigidbody;
    public Vector3 offset;

    protected override void OnEnable()
    {
        rigidbody = GetComponent<Rigidbody>();
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) offset = capsule.Center;
        // Checked last, so a sphere overrides a capsule; with neither, offset keeps its set value.
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) offset = sphere.Center;
    }
}
