using Engine.Core;
using Engine.Physics;

/// <summary>
/// The floor under everything: a body of the level that falls below <see cref="depth"/> (off the stage, or torn
/// off and flung out) is stopped and frozen where it is, so nothing falls for ever or drifts off to kilometres.
/// </summary>
public class LevelKillDepth : Behaviour
{
    /// <summary>World height below which a body is frozen.</summary>
    public float depth = -10f;
    [NonSerializedField] public Rigidbody[] bodies = [];

    protected override void Start() => bodies = GetComponentsInChildren<Rigidbody>(true);

    protected override void FixedUpdate()
    {
        foreach (var body in bodies)
        {
            if (body == null || body.IsKinematic || !body.GameObject.ActiveInHierarchy) continue;
            if (body.Position.Y >= depth) continue;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.IsKinematic = true;
        }
    }
}
