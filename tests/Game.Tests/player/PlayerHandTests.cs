/*
 * Drives the player's hand in two ways: through pointer events in a running level, and directly on
 * a bare hand component. The picking tests build a level from a template with targets added, touch
 * a world point projected to the screen, and read which target the hand took. The radius setting
 * chooses the kind of picking: a positive value compares distances, and zero tests colliders under
 * the pointer. The PID test sets the hand's target itself and compares one step's velocity with
 * the force worked out by hand. The last test checks which ragdoll bones the player's flags put
 * into the camera's target group.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.game;

namespace Game.Tests.player;

/// <summary>Target picking by distance and by ray, and the hand's PID pull, in a running level.</summary>
public class PlayerHandTests
{
    /// <summary>
    /// The parent is set first and the world position after it, so the target ends up at the given
    /// world point whatever transform the parent has.
    /// </summary>
    static GameObject Target(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.AddComponent<PlayerHandTarget>();
        return go;
    }

    /// <summary>A running level whose template holds the targets that build adds, with the given pick radius.</summary>
    static LevelWorld Level(float useHandDistance, Action<Transform> build)
    {
        var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Picking");
            // The radius goes onto the template before the loop starts, so the level runs with it
            // from its first frame.
            template.Transform.Find("Player")!.GetComponent<global::Player>()!.useHandDistance = useHandDistance;
            build(template.Transform);
            return [template];
        });
        world.StartLoop();
        world.Step();
        return world;
    }

    /// <summary>
    /// Drops the depth of the projected point, since the pointer only takes a position on the
    /// screen.
    /// </summary>
    static Vector2 ScreenOf(LevelWorld world, Vector3 point)
    {
        var p = world.Camera.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Moves the pointer over a world point and answers the point on z = 0 that the level sees under it.</summary>
    static Vector3 HoverOver(LevelWorld world, Vector3 point)
    {
        world.Host.MovePointer(ScreenOf(world, point));
        world.Step();
        return world.Level.camera.RaycastXY(0f);
    }

    /// <summary>
    /// Leaves the pointer down after one step and returns null when nothing was picked. A caller
    /// that wants to touch again has to release the pointer and step first.
    /// </summary>
    static PlayerHandTarget? TouchAndHold(LevelWorld world, Vector3 point)
    {
        world.Host.PointerDown(ScreenOf(world, point));
        world.Step();
        return world.Level.player.hand.target;
    }

    [Fact]
    public void OnATie_TheEarlierTargetInTheLevel_IsTaken()
    {
        // Both targets sit 0.3 from the touch, well inside the radius of 2, so only their order
        // under the template can decide.
        using var world = Level(2f, t =>
        {
            Target(t, "First", new Vector3(0.3f, 1f, 0f));
            Target(t, "Second", new Vector3(0.3f, 1f, 0f));
        });
        Assert.Equal("First", TouchAndHold(world, new Vector3(0f, 1f, 0f))?.GameObject.Name);
    }

    [Fact]
    public void TheNearestTargetWithinTheRadius_IsTaken_AndOneExactlyAtTheRadiusIsNot()
    {
        // Both targets lie within the radius of 2, and the farther one is added first, so taking
        // the first match instead of the nearest would give Far.
        using var world = Level(2f, t =>
        {
            Target(t, "Far", new Vector3(1.5f, 1f, 0f));
            Target(t, "Near", new Vector3(-1f, 1f, 0f));
        });
        var touch = new Vector3(0f, 1f, 0f);
        // The point under the pointer is read back from the camera, because the radius below must
        // equal the distance the level works out, and projecting to the screen and back can shift
        // the point a little.
        var under = HoverOver(world, touch);
        Assert.Equal("Near", TouchAndHold(world, touch)?.GameObject.Name);
        world.Host.PointerUp();
        world.Step();
        Assert.Null(world.Level.player.hand.target);

        var near = world.Level.targets.Single(x => x.GameObject.Name == "Near");
        // The radius becomes exactly Near's distance, which tells a strict comparison from an
        // inclusive one: only with a strict one does Near drop out.
        world.Level.player.useHandDistance = Vector3.Distance(near.Transform.Position, under);
        var far = world.Level.targets.Single(x => x.GameObject.Name == "Far");
        // Far has to be out of reach as well, or it would be taken in Near's place and the null
        // below would prove nothing.
        Assert.True(Vector3.Distance(far.Transform.Position, under) > world.Level.player.useHandDistance);
        Assert.Null(TouchAndHold(world, touch));
    }

    [Fact]
    public void ATouchFarFromEveryTarget_LeavesTheHandFree()
    {
        using var world = Level(2f, t => Target(t, "Only", new Vector3(0f, 1f, 0f)));
        Assert.Null(TouchAndHold(world, new Vector3(3f, 1f, 0f)));
    }

    [Fact]
    public void WithRayPicking_ATouchOnAPartsColliderGrabsIt_FarFromItsCentre_AndScenerySelectsNothing()
    {
        // A radius of 0 turns on ray picking. The board is stretched to 3 wide about x = -1, so a
        // unit box reaches from -2.5 to 0.5, and the touch at 0.3 hits it 1.3 away from the
        // plank's centre.
        using var world = Level(0f, t =>
        {
            var plank = Target(t, "Plank", new Vector3(-1f, 1f, 0f));
            plank.AddComponent<Rigidbody>().IsKinematic = true;
            // The collider sits on a child while the target component is on the plank, so the pick
            // has to get from the collider that was hit to the target above it.
            var board = new GameObject("Board");
            board.Transform.SetParent(plank.Transform, false);
            board.Transform.LocalScale = new Vector3(3f, 0.5f, 0.5f);
            board.AddComponent<BoxCollider>();

            // The rock has a collider but no target component, so a ray can hit it without giving
            // the hand anything to hold.
            var rock = new GameObject("Rock");
            rock.Transform.SetParent(t, false);
            rock.Transform.Position = new Vector3(2f, -1f, 0f);
            rock.AddComponent<BoxCollider>();
        });
        Assert.Equal("Plank", TouchAndHold(world, new Vector3(0.3f, 1f, 0f))?.GameObject.Name);
        world.Host.PointerUp();
        world.Step();
        Assert.Null(TouchAndHold(world, new Vector3(2f, -1f, 0f)));
    }

    [Fact]
    public void WhileHeld_TheGoalFollowsThePointerOnThePlayPlane()
    {
        using var world = Level(2f, t => Target(t, "Only", new Vector3(0f, 1f, 0f)));
        TouchAndHold(world, new Vector3(0f, 1f, 0f));
        var goal = new Vector3(1.5f, 2f, 0f);
        world.Host.MovePointer(ScreenOf(world, goal));
        world.Step();
        var hand = world.Level.player.hand;
        Assert.Equal(goal.X, hand.targetPosition.X, 0.01f);
        Assert.Equal(goal.Y, hand.targetPosition.Y, 0.01f);
        Assert.Equal(0f, hand.targetPosition.Z, 0.0001f);
    }

    [Fact]
    public void ThePidPull_GivesAKickOnTheFirstStep_AndReleasingKeepsTheErrors_UntilTheNextGrab()
    {
        // No level is loaded: the hand and the part are made by hand, which leaves the pull as the
        // force under test once gravity is off for the body.
        using var world = new LevelWorld(() => []);
        var handObject = new GameObject("Hand");
        var hand = handObject.AddComponent<PlayerHand>();
        hand.usePid = true;
        hand.useLine = true;
        handObject.AddComponent<LineRenderer>();
        hand.StartLevel();
        var part = new GameObject("Part");
        var body = part.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 2f;
        var target = part.AddComponent<PlayerHandTarget>();
        world.Host.Step(0.02f);

        hand.SetTarget(target);
        // A goal one unit above the part makes the error exactly 1, so each term of the force can
        // be read straight from its gain.
        hand.targetPosition = part.Transform.Position + Vector3.UnitY;
        Assert.True(hand.line!.Enabled);
        // Grabbing switches the line on at once, but its two points are only written by the next
        // step.
        Assert.Equal(0, hand.line.PositionCount);
        world.Host.Step(0.02f);

        // F = 1·1 + 0.1·(1·0.02) + 0.1·1/0.02 upward, applied over one 0.02 s step to a mass of 2.
        float force = 1f + 0.002f + 5f;
        // The velocity is force × time / mass = 6.002 × 0.02 / 2 = 0.06002. Most of it comes from
        // the derivative term of 5: the last error starts at zero, so the first step sees the
        // whole error as a change.
        Assert.Equal(force * 0.02f / 2f, body.Velocity.Y, 0.0005f);
        Assert.Equal(0f, body.Velocity.X, 0.0001f);
        Assert.Equal(2, hand.line.PositionCount);
        Assert.Equal(hand.targetPosition, hand.line.GetPosition(1));

        hand.SetTarget(null);
        Assert.False(hand.line.Enabled);
        // Letting go leaves the sum and the last error as they were. They are cleared by the next
        // grab, so a new pull does not inherit the old one's errors.
        Assert.NotEqual(Vector3.Zero, hand.errorSum);
        Assert.NotEqual(Vector3.Zero, hand.lastError);
        hand.SetTarget(target);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (hand.errorSum, hand.lastError));
    }

    /// <summary>
    /// Each expected entry is the ragdoll's index and the bone's name. The first flag adds hips and
    /// head of ragdoll 0, the second the hips of both ragdolls, and the third both heads. With all
    /// three on, the groups follow one another in that order and repeated bones are kept: 0.Hips
    /// and 0.Head appear twice.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "0.Hips 0.Head")]
    [InlineData(false, true, false, "0.Hips 1.Hips")]
    [InlineData(false, false, true, "0.Head 1.Head")]
    [InlineData(true, true, true, "0.Hips 0.Head 0.Hips 1.Hips 0.Head 1.Head")]
    public void TheCameraFlags_FeedTheTargetGroup_InOrder(bool playerHips, bool cameraHips, bool cameraHead, string expected)
    {
        using var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Framed");
            template.Transform.Find("LevelCamera")!.GameObject.AddComponent<Engine.CameraRig.TargetGroup>();
            var player = template.Transform.Find("Player")!;
            var settings = player.GetComponent<global::Player>()!;
            (settings.usePlayerHips, settings.useCameraHips, settings.useCameraHead) = (playerHips, cameraHips, cameraHead);
            var ragdoll = Engine.Templates.Resources.Load<GameObject>("Characters/Ragdoll")!;
            // The ragdolls are added under the player in index order, left one first, and the
            // numbers in the expected text rely on that order.
            Object.Instantiate(ragdoll, player).Transform.Position = new Vector3(-1.5f, 0f, 0f);
            Object.Instantiate(ragdoll, player).Transform.Position = new Vector3(1.5f, 0f, 0f);
            return [template];
        });
        world.StartLoop();
        world.Step();
        var ragdolls = world.Level.player.ragdolls;
        var members = world.Level.camera.cameraTarget!.Members;
        // A member is a bone deep inside a ragdoll, so its index is found by asking which
        // ragdoll's transform it descends from. A bone outside them would show as -1 and fail the
        // comparison.
        var names = members.Select(m => $"{Array.FindIndex(ragdolls, r => m.Target.IsChildOf(r.Transform))}.{m.Target.GameObject.Name}");
        Assert.Equal(expected, string.Join(" ", names));
        Assert.All(members, m => Assert.Equal((1f, 0.6f), (m.Weight, m.Radius)));
    }
}
