using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>What level definitions build from: the stored ragdoll, props and effects.</summary>
public sealed record LevelSources(GameObject Ragdoll, PropLibrary Props, EffectLibrary Effects);

/// <summary>
/// The common frame of a level: the Level root, the Player with the hand, the level camera, the framing target
/// and the ground. Level definitions add their props and ragdolls on top.
/// </summary>
public sealed class LevelKit
{
    public GameObject Root { get; }
    public GameObject Player { get; }
    public GameObject Camera { get; }
    readonly GameObject ragdollTemplate;

    public LevelKit(string name, LevelSources sources, Vector3 cameraPosition, float playWidth = 5.6f, float playTop = 9f)
    {
        ragdollTemplate = sources.Ragdoll;
        Props = sources.Props;
        Sources = sources;
        Root = GameObject.CreateDetached(name);
        Root.AddComponent<Level>();
        Root.AddComponent<LevelKillDepth>().depth = KillDepth;

        Player = SceneParts.Child(Root, "Player");
        var player = Player.AddComponent<Player>();
        player.useHandDistance = 0.8f;
        var handObject = SceneParts.Child(Player, "PlayerHand");
        var hand = handObject.AddComponent<PlayerHand>();
        hand.usePid = true;
        hand.useLine = true;
        ConfigurePull(hand);
        var line = handObject.AddComponent<LineRenderer>();
        line.StartWidth = 0.06f;
        line.EndWidth = 0.02f;
        line.StartColor = Color.FromHex("#FFFFFFCC");
        line.EndColor = Color.FromHex("#FFFFFF66");
        line.UseWorldSpace = true;

        Camera = SceneParts.LevelCamera(Root, cameraPosition);
        KeepBodiesInView(SceneParts.CameraTarget(Root, playWidth, -0.5f, playTop).GetComponent<LevelCameraTarget>()!, player);
    }

    /// <summary>
    /// Every body part stays in view and below the HUD's top bar: the walls stand a little inside the screen
    /// edges on the planes from the camera (a body off the play plane or pressed against a wall still shows
    /// whole), the top wall closes the top bar's bottom edge, the walls follow the view (a resized window), two
    /// more walls keep loose parts from rolling toward the camera or away from it, a break's camera shake never
    /// carries a part out of the view, and the hand's goal never leaves the playable area, so nothing is pulled
    /// against or past a wall, nor into the ground.
    /// </summary>
    static void KeepBodiesInView(LevelCameraTarget framing, Player player)
    {
        framing.wallMargin = WallMargin;
        framing.wallsOnViewEdges = true;
        framing.topWallBelowTopBar = true;
        framing.wallsFollowView = true;
        framing.depthWalls = DepthWalls;
        framing.shakeKeepsPartsInView = true;
        player.keepGoalInView = true;
        player.goalViewMargin = GoalViewMargin;
        player.keepGoalAboveGround = true;
        player.goalGroundSlamSpeed = GoalGroundSlamSpeed;
        player.slamEndsOnGroundContact = true;
    }

    /// <summary>Room for a capsule's box and a contact's give against a wall, in metres on the play plane.</summary>
    const float WallMargin = 0.2f;
    /// <summary>A pointer that moved this fast of late slams: its goal may go into the ground (level 11 tears bodies apart on it).</summary>
    const float GoalGroundSlamSpeed = 6f;
    /// <summary>Loose parts stay within this depth of the play plane (the crates are at most 0.9 m deep).</summary>
    const float DepthWalls = 1f;
    /// <summary>The held part's centre stays this far inside the walls: about a limb's radius and then some.</summary>
    const float GoalViewMargin = WallMargin + 0.15f;

    /// <summary>
    /// The hand pulls through the solver, per kilogram of the body hanging from the held part: a natural frequency
    /// of 35 rad/s, critically damped (pGain = ω², dGain = 2ω), so a held body hangs on the pointer and settles
    /// from a metre's step in a fifth of a second. The damper follows the pointer's own motion up to 8 m/s and the
    /// spring closes the gap at no more than 8 m/s, so a grab reels a part in instead of flinging it and a swipe
    /// carries the body at up to about 16 m/s. The force is capped at 80 N per hanging kilogram (about 8 g, enough
    /// to whirl and slam a body), but while the pointer rests or moves gently and the part keeps near it, only 12 N
    /// per kilogram on top of the carried weight: a body walked into a wall bumps into it instead of being rammed.
    /// Letting go eases the pull off over 0.15 s, so the load a hard pull or press left in the joints and the
    /// ground's give is taken back instead of kicking the body.
    /// </summary>
    static void ConfigurePull(PlayerHand hand)
    {
        const float Frequency = 35f;
        hand.pGain = Frequency * Frequency;
        hand.dGain = 2f * Frequency;
        hand.iGain = 100f;
        hand.pull = new PlayerHandPull
        {
            implicitDrive = true,
            perHangingMass = true,
            derivativeOnVelocity = true,
            goalVelocityShare = 1f,
            goalSpeedLimit = 8f,
            closingSpeedLimit = 8f,
            gravityFeedForward = 1f,
            integralLimit = 3f,
            forceLimit = 80f,
            restingForceLimit = 12f,
            restingSpeed = 1.5f,
            fullForceSpeed = 3f,
            restingError = 0.05f,
            fullForceError = 0.15f,
            restingIntoGround = true,
            groundSlamSpeed = GoalGroundSlamSpeed,
            releaseAtPointerSpeed = true,
            releaseSpeedMargin = 0f,
            releaseFadeTime = 0.15f,
        };
    }

    public Level Level => Root.GetComponent<Level>()!;
    public PropLibrary Props { get; }
    public LevelSources Sources { get; }

    /// <summary>A box on the level; a fixed upright one standing on the floor gets a footing in it.</summary>
    public GameObject Box(string name, Vector3 position, Vector3 size, string material, float mass = 0f, float rotationZ = 0f)
    {
        var box = SceneParts.Box(Props, Root, name, position, size, material, mass, rotationZ);
        if (mass <= 0f && rotationZ == 0f) SceneParts.FootInFloor(box, FloorTop);
        return box;
    }

    /// <summary>The top of <see cref="Ground"/>'s floor.</summary>
    public const float FloorTop = 0f;

    /// <summary>
    /// The floor, deep enough toward the camera that the view's bottom edge shows grass, never the sky under it.
    /// </summary>
    public GameObject Ground(float width = 30f)
    {
        var ground = SceneParts.Ground(Props, Root, width);
        ground.Transform.LocalScale = new Vector3(width, 1f, GroundDepth);
        return ground;
    }

    const float GroundDepth = 50f;

    /// <summary>Below the floor's collider and every stage: what falls this far has left the level.</summary>
    public const float KillDepth = -10f;

    /// <summary>A ragdoll standing on the play plane with its feet at <paramref name="x"/>, <paramref name="feetY"/>.</summary>
    public ActiveRagdoll Ragdoll(float x, float feetY = 0f, Action<ActiveRagdoll>? configure = null, string clip = ClipLibrary.IdleName)
    {
        var copy = Object.Instantiate(ragdollTemplate, Player.Transform);
        copy.Name = "Ragdoll";
        // The rig's feet sit about a metre below its root's hips; the root stands at the feet.
        copy.Transform.LocalPosition = new Vector3(x, feetY + 0.08f, 0f);
        var ragdoll = copy.GetComponent<ActiveRagdoll>()!;
        if (ragdoll.virtualAnimator != null) ragdoll.virtualAnimator.DefaultClip = clip;
        configure?.Invoke(ragdoll);
        return ragdoll;
    }
}
