using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Templates;
using Game.Tests.game;
using Game.Tests.GameFlow;

namespace Game.Tests.player;

/// <summary>
/// What each of the hand's pull settings does, on the shipped level 1 with its shipped hand: every row switches
/// one setting back to its default and measures the same play with and without it.
/// </summary>
public class PlayerHandPullTests
{
    /// <summary>One setting: how to switch it back to its default, the play measured, and what the shipped value must do better.</summary>
    public sealed record Row(string Setting, Action<PlayerHand> Off, Func<Action<PlayerHand>, float> Measure, Func<float, float, bool> Better, string Expectation);

    static readonly Row[] Rows =
    [
        new("implicitDrive", h => h.pull.implicitDrive = false, HeldFootTopSpeed, (on, off) => on < 15f && !(off < 20f),
            "the same gains as an explicit force shake a light part apart"),
        new("perHangingMass", h => h.pull.perHangingMass = false, HeadHoldError, (on, off) => on < 0.05f && off > 0.2f,
            "gains for a kilogram let the body sag far below the pointer"),
        new("closingSpeedLimit", h => h.pull.closingSpeedLimit = 0f, GrabKick, (on, off) => on < 8f && off > 1.3f * on,
            "a grab 0.8 m away flings the foot"),
        new("gravityFeedForward", h => h.pull.gravityFeedForward = 0f, HeadSag, (on, off) => on < 0.002f && off > 0.004f,
            "the held body hangs below the pointer"),
        new("integralLimit", h => h.pull.integralLimit = 0f, PressedIntegral, (on, off) => on <= 3.01f && off > 5f,
            "pressing into the ground winds the integral up without end"),
        new("forceLimit", h => { h.pull.forceLimit = 0f; h.pull.restingForceLimit = 0f; }, SwingPeakForce, (on, off) => on <= 80.5f && off > 100f,
            "a hard swing pulls with any force"),
        new("restingForceLimit", h => h.pull.restingForceLimit = 0f, WalkIntoBlockHardestHit, (on, off) => on < 0.6f * off,
            "a body walked gently into the block is rammed into it"),
        new("goalVelocityShare", h => h.pull.goalVelocityShare = 0f, CircleLag, (on, off) => off > 1.3f * on,
            "the part lags behind a circling pointer"),
        new("goalSpeedLimit", h => h.pull.goalSpeedLimit = 0f, FlickTopSpeed, (on, off) => on < 18f && off > on + 3f,
            "a flick of the pointer throws the part faster"),
        new("derivativeOnVelocity", h => h.pull.derivativeOnVelocity = false, ExplicitFirstStepSpeed, (on, off) => on < off / 3f,
            "the explicit pull kicks on the first step after a grab"),
        new("restingIntoGround", h => h.pull.restingIntoGround = false, PushDownLimit, (on, off) => on < 0.5f * off,
            "a fast push of a standing body down into the ground pulls with the whole force"),
        new("releaseAtPointerSpeed", h => h.pull.releaseAtPointerSpeed = false, ReleaseAfterSwingSpeed, (on, off) => on < 0.1f && off > 1f,
            "a body swinging under a still hand flies off when let go"),
        new("releaseFadeTime", h => h.pull.releaseFadeTime = 0f, YankedReleaseKick, (on, off) => on < 0.9f * off,
            "the load a hard pull left in the joints kicks the body when let go"),
    ];

    public static TheoryData<string> Settings => new(Rows.Select(r => r.Setting));

    [Theory]
    [MemberData(nameof(Settings))]
    public void EachPullSetting_DoesItsPart(string setting)
    {
        var row = Rows.Single(r => r.Setting == setting);
        float on = row.Measure(_ => { });
        float off = row.Measure(row.Off);
        Assert.True(row.Better(on, off), $"{setting}: shipped {on:0.####}, switched off {off:0.####}; expected that without it {row.Expectation}");
    }

    [Fact]
    public void AHandStoredWithoutPullSettings_KeepsThePlainPidForce()
    {
        GameAssets.Register();
        var template = TemplateReader.Read("""
            { "objects": [ { "id": 1, "name": "Hand", "components": [ { "type": "PlayerHand", "usePid": true, "pGain": 2, "iGain": 0.5, "dGain": 0.25 } ] } ] }
            """, "OldHand.json").Root;
        var hand = template.GetComponent<PlayerHand>()!;
        Assert.NotNull(hand.pull);
        Assert.False(hand.pull.Tuned);
        Assert.False(new PlayerHandPull().Tuned);
        // The plain force itself is pinned by the PID test in PlayerHandTests.
    }

    /// <summary>Level 1 as shipped, settled, with the hand's settings changed by <paramref name="change"/>.</summary>
    sealed class Play : IDisposable
    {
        public readonly GameSession Game = new(savedLevel: 1);
        public readonly ActiveRagdoll Ragdoll;
        public readonly PlayerHand Hand;

        public Play(Action<PlayerHand> change)
        {
            Game.Step(60);
            Ragdoll = Game.Level.player.ragdolls.Single();
            Hand = Game.Level.player.hand;
            change(Hand);
        }

        public ActiveRagdollJoint Part(HumanBodyBones bone) => Ragdoll.joints.First(j => j.bone == bone);
        public Vector3 At(HumanBodyBones bone) { var p = Part(bone).Transform.Position; return new Vector3(p.X, p.Y, 0f); }

        public void Grab(HumanBodyBones bone, Vector3 goal)
        {
            Hand.SetTarget(Part(bone).GetComponent<PlayerHandTarget>());
            Hand.targetPosition = goal;
        }

        /// <summary>Moves the goal from where it is to <paramref name="to"/> over the given frames, as a finger drags.</summary>
        public void Drag(Vector3 to, int frames, Action? each = null)
        {
            var from = Hand.targetPosition;
            for (int f = 1; f <= frames; f++)
            {
                Hand.targetPosition = Vector3.Lerp(from, to, f / (float)frames);
                Game.Step();
                each?.Invoke();
            }
        }

        public void Hold(int frames, Action? each = null) => Drag(Hand.targetPosition, frames, each);

        /// <summary>Grabs the head and lifts the body clear of the ground, then lets it settle.</summary>
        public Vector3 LiftByTheHead()
        {
            var start = At(HumanBodyBones.Head);
            Grab(HumanBodyBones.Head, start);
            var hold = start + new Vector3(0f, 1.3f, 0f);
            Drag(hold, 36);
            Hold(120);
            return hold;
        }

        public void Dispose() => Game.Dispose();
    }

    static float HeldFootTopSpeed(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var foot = play.At(HumanBodyBones.LeftFoot);
        play.Grab(HumanBodyBones.LeftFoot, foot);
        float top = 0f;
        play.Drag(foot + new Vector3(0f, 1f, 0f), 30, () => top = MathF.Max(top, play.Ragdoll.joints.Max(j => j.rigidbody!.Velocity.Length())));
        play.Hold(30, () => top = MathF.Max(top, play.Ragdoll.joints.Max(j => j.rigidbody!.Velocity.Length())));
        return float.IsFinite(top) ? top : float.MaxValue;
    }

    static float HeadHoldError(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var hold = play.LiftByTheHead();
        return Vector3.Distance(hold, play.Part(HumanBodyBones.Head).Transform.Position);
    }

    static float HeadSag(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var hold = play.LiftByTheHead();
        play.Hold(60);
        return hold.Y - play.Part(HumanBodyBones.Head).Transform.Position.Y;
    }

    static float GrabKick(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var foot = play.At(HumanBodyBones.LeftFoot);
        play.Grab(HumanBodyBones.LeftFoot, foot + new Vector3(0.8f, 0f, 0f));
        float top = 0f;
        play.Hold(6, () => top = MathF.Max(top, play.Part(HumanBodyBones.LeftFoot).rigidbody!.Velocity.Length()));
        return top;
    }

    static float PressedIntegral(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var head = play.At(HumanBodyBones.Head);
        play.Grab(HumanBodyBones.Head, head);
        play.Drag(new Vector3(head.X, -0.5f, 0f), 30);
        play.Hold(180);
        return play.Hand.iGain * play.Hand.errorSum.Length();
    }

    static float SwingPeakForce(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var hold = play.LiftByTheHead();
        float peak = 0f;
        void Read() => peak = MathF.Max(peak, (play.Hand.drive?.AppliedForce.Length() ?? 0f) / play.Hand.hangingMass);
        play.Drag(hold + new Vector3(-2.5f, -1f, 0f), 8, Read);
        play.Drag(hold + new Vector3(2f, 1f, 0f), 8, Read);
        play.Drag(hold, 8, Read);
        return peak;
    }

    /// <summary>The largest force limit per hanging kilogram while the head of the standing body is pulled 1 m down in a fifth of a second.</summary>
    static float PushDownLimit(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var head = play.At(HumanBodyBones.Head);
        play.Grab(HumanBodyBones.Head, head);
        float peak = 0f;
        play.Drag(head - new Vector3(0f, 1f, 0f), 12, () =>
        {
            if (play.Hand.drive is { } drive && play.Hand.hangingMass > 0f) peak = MathF.Max(peak, drive.MaximumForce / play.Hand.hangingMass);
        });
        return peak;
    }

    /// <summary>The speed of the body's centre just after letting go of the head, the body swung out and back and held still for half a second.</summary>
    static float ReleaseAfterSwingSpeed(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var hold = play.LiftByTheHead();
        play.Drag(hold - new Vector3(2f, 0f, 0f), 18);
        play.Drag(hold, 18);
        play.Hold(30);
        play.Hand.SetTarget(null);
        Vector3 momentum = Vector3.Zero;
        float mass = 0f;
        foreach (var j in play.Ragdoll.joints) { momentum += j.rigidbody!.Mass * j.rigidbody.Velocity; mass += j.rigidbody.Mass; }
        return (momentum / mass).Length();
    }

    /// <summary>
    /// The standing body yanked up by a forearm and let go while the pull is at its hardest: the largest change
    /// of the forearm's velocity from one step to the next over the release, gravity's share taken off, in m/s.
    /// </summary>
    static float YankedReleaseKick(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        FeelFree(play.Ragdoll);
        var arm = play.Part(HumanBodyBones.RightLowerArm);
        var at = play.At(HumanBodyBones.RightLowerArm);
        play.Grab(HumanBodyBones.RightLowerArm, at);
        play.Drag(at + new Vector3(1f, 2f, 0f), 6);
        play.Hand.SetTarget(null);
        var body = arm.rigidbody!;
        var was = body.Velocity;
        float kick = 0f;
        for (int i = 0; i < 15; i++)
        {
            play.Game.Step();
            var fall = Physics.Gravity * GameSession.Frame;
            kick = MathF.Max(kick, (body.Velocity - was - fall).Length());
            was = body.Velocity;
        }
        return kick;
    }

    /// <summary>Drives and standing forces off and nothing breaks, so only the physics acts on the body.</summary>
    static void FeelFree(ActiveRagdoll ragdoll)
    {
        ragdoll.standUp = false;
        foreach (var j in ragdoll.joints)
        {
            j.SetRotationDrive(0f, 0f, 0f);
            if (j.joint != null) j.joint.BreakForce = float.PositiveInfinity;
            j.breakCollision = false;
        }
    }

    /// <summary>The hardest first touch of a body part on the block, in newtons (impulse over the step), as the ragdoll's break rule reads it.</summary>
    static float WalkIntoBlockHardestHit(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        // Nothing breaks, so every touch is read.
        foreach (var j in play.Ragdoll.joints) { j.breakCollision = false; j.GameObject.AddComponent<HardestTouch>(); }
        HardestTouch.Hardest = 0f;
        var chest = play.At(HumanBodyBones.Chest);
        play.Grab(HumanBodyBones.Chest, chest);
        // One metre a second until the goal is a hand's width inside the block's face (at x = 1.2), then held there.
        float inside = 1.4f - chest.X;
        play.Drag(chest + new Vector3(inside, 0f, 0f), (int)(inside * 60f));
        play.Hold(120);
        return HardestTouch.Hardest;
    }

    sealed class HardestTouch : Behaviour, ICollisionEnterHandler
    {
        public static float Hardest;

        public void OnCollisionEnter(Collision collision)
        {
            if (collision.Collider.GameObject.Name == "Block") Hardest = MathF.Max(Hardest, collision.Impulse.Length() / Time.FixedDeltaTime);
        }
    }

    /// <summary>How far the held head trails behind a 1 Hz, 0.5 m circle of the pointer, along the circle, on average.</summary>
    static float CircleLag(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var centre = play.LiftByTheHead();
        play.Drag(centre + new Vector3(0.5f, 0f, 0f), 18);
        float sum = 0f;
        int samples = 0;
        for (int i = 1; i <= 240; i++)
        {
            float a = 2f * MathF.PI * i / 60f;
            var goal = centre + 0.5f * new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            play.Hand.targetPosition = goal;
            play.Game.Step();
            if (i < 60) continue;
            var ahead = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
            sum += Vector3.Dot(goal - play.Part(HumanBodyBones.Head).Transform.Position, ahead);
            samples++;
        }
        return sum / samples;
    }

    static float FlickTopSpeed(Action<PlayerHand> change)
    {
        using var play = new Play(change);
        var hold = play.LiftByTheHead();
        float top = 0f;
        // Three metres across in two frames, then held.
        play.Drag(hold + new Vector3(-3f, 0f, 0f), 2, () => top = MathF.Max(top, play.Part(HumanBodyBones.Head).rigidbody!.Velocity.Length()));
        play.Hold(30, () => top = MathF.Max(top, play.Part(HumanBodyBones.Head).rigidbody!.Velocity.Length()));
        return top;
    }

    /// <summary>The explicit PID on a free 2 kg body 1 m from the goal (gains 1 / 0.1 / 0.1): its speed after the first step.</summary>
    static float ExplicitFirstStepSpeed(Action<PlayerHand> change)
    {
        using var world = new LevelWorld(() => []);
        var hand = new GameObject("Hand").AddComponent<PlayerHand>();
        hand.usePid = true;
        hand.pull = new PlayerHandPull { derivativeOnVelocity = true };
        change(hand);
        hand.pull.implicitDrive = false;
        hand.pull.integralLimit = 1f; // keeps the pull tuned when the row switches the damping back
        hand.StartLevel();
        var part = new GameObject("Part");
        var body = part.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        var target = part.AddComponent<PlayerHandTarget>();
        world.Host.Step(0.02f);
        hand.SetTarget(target);
        hand.targetPosition = part.Transform.Position + Vector3.UnitY;
        world.Host.Step(0.02f);
        return body.Velocity.Length();
    }
}
