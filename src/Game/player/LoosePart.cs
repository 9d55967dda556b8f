using Engine.Core;
using Engine.Physics;

/// <summary>
/// Put on a bone whose joint broke, when the ragdoll asks for it: once the part that came loose has crept along
/// slower than the settle speed for the settle time, it is held still, so a torn-off limb lies where it fell
/// instead of rocking or rolling on. Anything that moves it faster again (a hit, the hand) lets it go.
/// </summary>
public class LoosePart : Behaviour
{
    public float settleSpeed;
    public float settleSpin;
    public float settleTime;
    [NonSerializedField] float stillFor;
    [NonSerializedField] Rigidbody[] bodies = [];

    public bool Settled => settleTime >= 0f && stillFor >= settleTime;

    protected override void Start() => bodies = this.Gets<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (bodies.Length == 0) return;
        bool slow = !Held();
        foreach (var body in bodies)
            if (body.Velocity.Length() > settleSpeed || body.AngularVelocity.Length() > settleSpin) slow = false;
        stillFor = slow ? stillFor + Time.FixedDeltaTime : 0f;
        if (!Settled) return;
        foreach (var body in bodies)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
        }
    }

    bool Held()
    {
        var held = Data.level?.player?.hand?.target;
        return held != null && held.Transform.IsChildOf(Transform);
    }
}
