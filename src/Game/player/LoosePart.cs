using Engine.Core;
using Engine.Physics;

/// <summary>
/// Put on a bone whose joint broke, when the ragdoll asks for it: once the part that came loose has crept along
/// slower than the settle speed for the settle time, it is stopped and put to sleep, so a torn-off limb lies
/// where it fell instead of rocking or rolling on, and costs the solver nothing while it lies there. Anything
/// that moves it faster again (a hit, the hand) wakes it and lets it go.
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
        if (!Settled || AllAsleep()) return;
        // Stopped once and asked to sleep; asked again only while something awake it touches keeps it up, since
        // writing a velocity wakes a body and a part written every step could never sleep.
        foreach (var body in bodies)
        {
            if (body == null) continue;
            body.Velocity = System.Numerics.Vector3.Zero;
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            body.Sleep();
        }
    }

    bool AllAsleep()
    {
        foreach (var body in bodies)
            if (body != null && !body.IsSleeping()) return false;
        return true;
    }

    bool Held()
    {
        var held = Data.level?.player?.hand?.target;
        return held != null && held.Transform.IsChildOf(Transform);
    }
}
