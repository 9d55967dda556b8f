using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>The invisible hand: holds one body part and pulls it toward the goal point with a PID force.</summary>
public class PlayerHand : Behaviour
{
    [NonSerializedField] public PlayerHandTarget? target;
    [NonSerializedField] public Vector3 targetPosition;
    [NonSerializedField] public LineRenderer? line;
    public bool usePid;
    public bool useLine;
    [NonSerializedField] public SpringJoint? spring;
    public float pGain = 1f;
    public float iGain = 0.1f;
    public float dGain = 0.1f;
    [NonSerializedField] public Vector3 errorSum;
    [NonSerializedField] public Vector3 lastError;

    public void StartLevel()
    {
        spring = this.Get<SpringJoint>();
        line = this.Get<LineRenderer>();
        if (line != null) line.Enabled = false;
    }

    public void SetTarget(PlayerHandTarget? newTarget)
    {
        if (newTarget != null)
        {
            target = newTarget;
            if (usePid)
            {
                errorSum = Vector3.Zero;
                lastError = Vector3.Zero;
            }
            if (useLine && line != null)
            {
                line.PositionCount = 0;
                line.Enabled = true;
            }
            Data.level?.PlaySe(SoundNames.Grab);
            return;
        }
        if (target == null) return;
        if (useLine && line != null)
        {
            line.PositionCount = 0;
            line.Enabled = false;
        }
        target = null;
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        if (usePid && target.rigidbody != null)
        {
            float dt = Time.FixedDeltaTime;
            var p = target.Transform.Position;
            var e = targetPosition - p;
            errorSum += e * dt;
            var force = pGain * e + iGain * errorSum + dGain * (e - lastError) / dt;
            target.rigidbody.AddForce(force, ForceMode.Force);
            lastError = e;
        }
        if (useLine && line != null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, target.Transform.Position);
            line.SetPosition(1, targetPosition);
        }
    }
}
