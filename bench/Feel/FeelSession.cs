using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace Feel.Bench;

/// <summary>
/// The shipped game booted headless on one level (a save in a fresh data folder says which), stepped at a
/// fixed 1/60 s frame with scripted pointer input. Everything is read through the game's and engine's public API.
/// </summary>
sealed class FeelSession : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="whileStarting">Runs once the probe is in the scene, before the level's first frame: lets a
    /// figure watch the level's start from its first fixed step.</param>
    public FeelSession(int level, Action<FeelProbe>? whileStarting = null)
    {
        LevelNumber = level;
        DataFolder = HeadlessHost.CreateTempDataFolder();
        var save = Path.Combine(DataFolder, "GitIgnore", "SaveData", "user_data.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.WriteAllText(save, $$"""{"level":{{level}},"vibration":false,"sound":false,"checkAirplaneMode":false}""");
        Host = new HeadlessHost(new ApplicationInfo { PersistentDataPath = DataFolder, IsDevelopmentBuild = false });
        GameAssets.Register();
        Host.BootScene(GameAssets.MainScene, GameAssets.ResourcesRoot);
        Probe = new GameObject("FeelProbe").AddComponent<FeelProbe>();
        whileStarting?.Invoke(Probe);
        int frames = 0;
        while (!(Data.level is { } l && l.player != null && l.player.ragdolls.Length > 0 && l.player.hand != null))
        {
            Host.Step(Frame);
            if (++frames > 600) throw new InvalidOperationException($"level {level} did not start");
        }
        StartFrame = frames;
    }

    public int LevelNumber { get; }
    public HeadlessHost Host { get; }
    public FeelProbe Probe { get; }
    public string DataFolder { get; }
    /// <summary>Frames from boot until the level ran.</summary>
    public int StartFrame { get; }

    public Level Level => Data.level ?? throw new InvalidOperationException("no level is running");
    public ActiveRagdoll Ragdoll => Level.player.ragdolls[0];
    public PlayerHand Hand => Level.player.hand;

    public void Step(int frames = 1, Action? eachFrame = null)
    {
        for (int i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            Host.Step(Frame);
        }
    }

    public void StepSeconds(float seconds, Action? eachFrame = null) => Step(Frames(seconds), eachFrame);

    public static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);

    public static Camera Camera => Camera.Main ?? throw new InvalidOperationException("no main camera");

    /// <summary>Where a world point shows on the screen, in pointer pixels.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector3 world) => Host.PointerDown(ScreenOf(world));
    /// <summary>Aims the pointer at a world point of the play plane through the camera as it stands now.</summary>
    public void Aim(Vector3 world) => Host.MovePointer(ScreenOf(world));
    public void Release() => Host.PointerUp();

    public ActiveRagdollJoint Part(Engine.Animation.HumanBodyBones bone, ActiveRagdoll? ragdoll = null) =>
        (ragdoll ?? Ragdoll).joints.First(j => j.bone == bone);

    public IEnumerable<ActiveRagdoll> Ragdolls => Level.player.ragdolls;

    /// <summary>Every ragdoll body still in the scene, loose parts included.</summary>
    public IEnumerable<Rigidbody> Bodies =>
        Ragdolls.SelectMany(r => r.joints).Where(j => j != null && j.rigidbody != null).Select(j => j.rigidbody!);

    /// <summary>The top of the level's ground (the highest face of the colliders named "Ground").</summary>
    public float GroundTop
    {
        get
        {
            var grounds = Level.GetComponentsInChildren<Collider>().Where(c => c.GameObject.Name.Contains("Ground")).ToArray();
            return grounds.Length == 0 ? 0f : grounds.Max(c => c.Bounds.Max.Y);
        }
    }

    /// <summary>The lowest point of a body part's colliders (a capsule's bottom), in world metres.</summary>
    public static float Bottom(Component part) =>
        part.GameObject.GetComponents<Collider>().Select(c => c.Bounds.Min.Y).DefaultIfEmpty(part.Transform.Position.Y).Min();

    /// <summary>Lowest body point of every ragdoll relative to the ground's top (below it is negative).</summary>
    public float LowestBelowGround()
    {
        float ground = GroundTop;
        return Ragdolls.SelectMany(r => r.joints).Where(j => j != null).Min(j => Bottom(j)) - ground;
    }

    /// <summary>Switches breaking off on a ragdoll, for figures that measure what happens to a whole one.</summary>
    public static void Unbreakable(ActiveRagdoll ragdoll)
    {
        foreach (var j in ragdoll.joints)
        {
            if (j.joint != null) j.joint.BreakForce = float.PositiveInfinity;
            j.breakCollision = false;
        }
    }

    /// <summary>Moves a whole ragdoll up by a height (and sideways, into the open), at rest, to drop it.</summary>
    public static void Lift(ActiveRagdoll ragdoll, float height, float sideways = 0f)
    {
        var bodies = ragdoll.joints.Where(j => j.rigidbody != null).Select(j => j.rigidbody!).ToArray();
        var goals = bodies.Select(b => (body: b, position: b.Position + new Vector3(sideways, height, 0f), rotation: b.Rotation)).ToArray();
        foreach (var (body, position, rotation) in goals)
        {
            body.Position = position;
            body.Rotation = rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
    }
}
