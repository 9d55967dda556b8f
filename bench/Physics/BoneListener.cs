using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Physics.Bench;

/// <summary>
/// What the game's ragdoll bone script asks of the engine every step: contact enter and exit to know when it stands
/// on the ground, a drive target written each fixed step, and (on the hips) the depth pinned to zero by a
/// transform write once the solver let it drift off by more than a millimetre.
/// </summary>
internal sealed class BoneListener : Behaviour, ICollisionEnterHandler, ICollisionExitHandler
{
    public ConfigurableJoint? Joint;
    public bool PinDepth;
    public bool Grounded;
    public int Enters;

    protected override void FixedUpdate()
    {
        if (Joint is not null) Joint.TargetRotation = Quaternion.Identity;
        if (!PinDepth) return;
        var p = Transform.Position;
        if (MathF.Abs(p.Z) > RagdollLayout.DepthTolerance) Transform.Position = p with { Z = 0f };
    }

    public void OnCollisionEnter(Collision collision)
    {
        Enters++;
        if (collision.Collider.GameObject.Name == "Ground") Grounded = true;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.Collider.GameObject.Name == "Ground") Grounded = false;
    }
}
