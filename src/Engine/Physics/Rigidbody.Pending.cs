using System.Numerics;

namespace Engine.Physics;

public sealed partial class Rigidbody
{
    /// <summary>
    /// The force (<see cref="ForceMode.Force"/>) gathered so far for the coming fixed step; read it after the
    /// behaviours that push the body have run, before the step applies and clears it. Tools use it to show pulls.
    /// </summary>
    public Vector3 PendingForce => pendingForce;
}
