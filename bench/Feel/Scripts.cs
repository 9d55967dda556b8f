using System.Numerics;
using Engine.Animation;

namespace Feel.Bench;

/// <summary>Pointer scripts the figures share: grab a part, carry it to a point, hold the body hanging.</summary>
static class Scripts
{
    public const float SettleSeconds = 1f;

    /// <summary>Presses on a part and checks the hand took it.</summary>
    public static bool Grab(FeelSession s, ActiveRagdollJoint part, Vector3? at = null)
    {
        s.Press(at ?? part.Transform.Position);
        s.Step();
        return s.Hand.target != null && s.Hand.target.GameObject == part.GameObject;
    }

    /// <summary>Moves the pointer's world goal in a straight line at a steady speed, re-aiming every frame.</summary>
    public static Vector3 Carry(FeelSession s, Vector3 from, Vector3 to, float seconds, Action<Vector3>? eachFrame = null)
    {
        int frames = Math.Max(1, FeelSession.Frames(seconds));
        for (int i = 1; i <= frames; i++)
        {
            var goal = Vector3.Lerp(from, to, i / (float)frames);
            s.Aim(goal);
            s.Step();
            eachFrame?.Invoke(goal);
        }
        return to;
    }

    /// <summary>Holds the pointer on a world point (re-aimed every frame, as the camera moves).</summary>
    public static void Hold(FeelSession s, Vector3 goal, float seconds, Action<float>? eachFrame = null)
    {
        int frames = FeelSession.Frames(seconds);
        for (int i = 1; i <= frames; i++)
        {
            s.Aim(goal);
            s.Step();
            eachFrame?.Invoke(i * FeelSession.Frame);
        }
    }

    /// <summary>How high above the part's start the hand lifts it so that the body hangs clear of the ground.</summary>
    public const float HangLift = 1.3f;

    /// <summary>Grabs a part of the standing ragdoll and lifts it so the body hangs; returns the hold point.</summary>
    public static Vector3 LiftToHang(FeelSession s, HumanBodyBones bone, float liftSeconds = 0.6f)
    {
        s.StepSeconds(SettleSeconds);
        var part = s.Part(bone);
        var start = part.Transform.Position;
        var start2 = new Vector3(start.X, start.Y, 0f);
        if (!Grab(s, part)) throw new InvalidOperationException($"level {s.LevelNumber}: pressing on {bone} did not grab it");
        var hold = start2 + new Vector3(0f, HangLift, 0f);
        return Carry(s, start2, hold, liftSeconds);
    }

    public static float Error(FeelSession s, Vector3 goal) =>
        s.Hand.target is { } t ? Vector3.Distance(goal, t.Transform.Position) : float.NaN;

    /// <summary>Mass-weighted velocity of one ragdoll's bodies.</summary>
    public static Vector3 CentreVelocity(ActiveRagdoll ragdoll)
    {
        Vector3 momentum = Vector3.Zero;
        float mass = 0f;
        foreach (var j in ragdoll.joints)
        {
            if (j == null || j.rigidbody == null) continue;
            momentum += j.rigidbody.Mass * j.rigidbody.Velocity;
            mass += j.rigidbody.Mass;
        }
        return mass > 0f ? momentum / mass : Vector3.Zero;
    }
}
