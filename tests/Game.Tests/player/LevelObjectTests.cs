/*
 * Runs levels built in code around the shipped ragdoll to check the electric socket and the goal.
 * Each LevelWorld gets a function that builds its template; after StartLoop and a step, the tests
 * look objects up by name under world.Level. SocketLevel and AddSocket build the socket scene, and
 * Sparks reads its result. Contact with the plug is ended by moving the plug far down, which lets
 * the body fall as well.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Templates;
using Game.Tests.game;

namespace Game.Tests.player;

/// <summary>The electric socket and the goal in running levels, with the shipped ragdoll.</summary>
public class LevelObjectTests
{
    static GameObject Box(Transform parent, string name, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>A socket whose spark template is its child "Spark".</summary>
    static void AddSocket(Transform level)
    {
        var socket = new GameObject("Socket");
        socket.Transform.SetParent(level, false);
        var spark = new GameObject("Spark");
        spark.Transform.SetParent(socket.Transform, false);
        socket.AddComponent<LevelEventSocket>().effectPrefab = spark;
    }

    /// <summary>
    /// Two ragdolls under the Player: the first stands on a plug named plugName, the second on the ground far
    /// away; a socket watches the first.
    /// </summary>
    static LevelWorld SocketLevel(string plugName)
    {
        var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Socket");
            var player = template.Transform.Find("Player")!;
            var ragdoll = Resources.Load<GameObject>("Characters/Ragdoll")!;
            // The order counts: the ragdoll created first is ragdolls[0], the one on the plug. The
            // plug spans x from -3 to -1 and the ground from 2 to 4, so neither body stands on the
            // other's box.
            Object.Instantiate(ragdoll, player).Transform.Position = new Vector3(-2f, 0f, 0f);
            Object.Instantiate(ragdoll, player).Transform.Position = new Vector3(3f, 0f, 0f);
            Box(template.Transform, plugName, new Vector3(-2f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            Box(template.Transform, "Ground", new Vector3(3f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            AddSocket(template.Transform);
            return [template];
        });
        world.StartLoop();
        world.Step();
        return world;
    }

    /// <summary>
    /// Spawned sparks sit beside their template under the socket, so the template is filtered out
    /// by its exact name. The tests rely on child order being spawn order: index 0 is the oldest
    /// spark and ^1 the newest.
    /// </summary>
    static Transform[] Sparks(LevelWorld world) =>
        world.Level.Transform.Find("Socket")!.Children.Where(c => c.GameObject.Name != "Spark").ToArray();

    [Fact]
    public void TouchingThePlug_StartsSparks_TheFirstAtTheOrigin_ThenAtTheContact()
    {
        using var world = SocketLevel("SetBreak");
        Assert.False(world.Level.Transform.Find("Socket/Spark")!.GameObject.ActiveSelf);
        Assert.True(world.StepUntil(() => Sparks(world).Length >= 2, seconds: 1f));
        var sparks = Sparks(world);
        Assert.All(sparks, s => Assert.True(s.GameObject.ActiveSelf));
        // The plug is 2 m from the origin, so a spark placed at the contact could not pass for
        // this first one.
        Assert.Equal(Vector3.Zero, sparks[0].Position);
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 0f), sparks[1].Position) < 1.5f, sparks[1].Position.ToString());
    }

    [Fact]
    public void AfterThePlugIsGone_SparksGoOn_WhereTheBrokenBodyTouchesTheGround()
    {
        using var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Socket");
            Object.Instantiate(Resources.Load<GameObject>("Characters/Ragdoll")!, template.Transform.Find("Player")!);
            Box(template.Transform, "SetBreak", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            // The ground lies 2 m below the plug's top, so the height of the last spark tells
            // which of the two surfaces it came from.
            Box(template.Transform, "Ground", new Vector3(0f, -2.5f, 0f), new Vector3(12f, 1f, 4f));
            AddSocket(template.Transform);
            return [template];
        });
        world.StartLoop();
        world.Step();
        Assert.True(world.StepUntil(() => Sparks(world).Length > 0, seconds: 1f));
        world.Level.Transform.Find("SetBreak")!.Position = new Vector3(0f, -50f, 0f);
        world.Step(120);
        // The ground's top is at y = -2; the plug's was at 0.
        Assert.InRange(Sparks(world)[^1].Position.Y, -2.3f, -1.2f);
    }

    [Fact]
    public void TheSparkSound_PlaysOnlyWhileABoneTouchesThePlug_WhileTheSparksGoOn()
    {
        using var world = SocketLevel("SetBreak");
        Data.game.inEditor = true; // the level logs each sound it plays
        int SparkSounds() => world.Host.LogMessages(LogType.Log).Count(m => m == "[Level.SePlay] " + SoundNames.Spark);
        Assert.True(world.StepUntil(() => Sparks(world).Length > 0, seconds: 1f));
        world.Step(60);
        int whileTouching = SparkSounds();
        // Sixty frames are about a second, which gives five sounds plus one for the first spark;
        // the range allows one either way.
        Assert.InRange(whileTouching, 5, 7); // one every 0.2 s

        world.Level.Transform.Find("SetBreak")!.Position = new Vector3(-2f, -50f, 0f);
        // A few frames let the loss of contact take effect before the counts are taken, so a last
        // sound from the plug isn't counted as a later one.
        world.Step(10);
        int sparksAfterRelease = Sparks(world).Length, soundsAfterRelease = SparkSounds();
        world.Step(60);
        // About five sparks are due in this second; asking for four allows for where in the
        // interval the count began.
        Assert.True(Sparks(world).Length >= sparksAfterRelease + 4, "the sparks themselves go on");
        Assert.Equal(soundsAfterRelease, SparkSounds());
    }

    [Fact]
    public void APlugWithAnotherName_DoesNothing()
    {
        // This name begins with the plug's real name, so a match by prefix or substring would make
        // sparks here.
        using var world = SocketLevel("SetBreak2");
        world.Step(60);
        Assert.Empty(Sparks(world));
    }

    [Fact]
    public void LeavingThePlug_BreaksEveryJointOfTheFirstRagdollOnly()
    {
        using var world = SocketLevel("SetBreak");
        Assert.True(world.StepUntil(() => Sparks(world).Length > 0, seconds: 1f));
        var ragdolls = world.Level.player.ragdolls;
        var plug = world.Level.Transform.Find("SetBreak")!;
        plug.Position = new Vector3(-2f, -50f, 0f);
        Assert.True(world.StepUntil(() => ragdolls[0].killed, seconds: 0.5f));

        Assert.All(ragdolls[0].joints, j => Assert.True(j.breaked && j.joint == null, j.GameObject.Name));
        // The hips, which no impact breaks, do break when the plug is left.
        Assert.True(ragdolls[0].hips.breaked);
        Assert.True(world.Level.breakCount >= ragdolls[0].joints.Length);
        Assert.DoesNotContain(ragdolls[1].joints, j => j.breaked);
        // Two hundred frames run past the 3 s after which a bare level clears itself, so the
        // checks below also show that the level doesn't clear once its first ragdoll is killed.
        world.Step(200);
        Assert.False(ragdolls[1].killed);
        Assert.False(world.Level.clearLevel);
    }

    [Fact]
    public void AGoal_ClearsTheLevel_WhenAnyColliderEntersIt()
    {
        using var world = new LevelWorld(() =>
        {
            var template = LevelWorld.BareTemplate("Goal");
            var goal = Box(template.Transform, "Basket", Vector3.Zero, new Vector3(2f, 0.5f, 2f));
            goal.GetComponent<BoxCollider>()!.IsTrigger = true;
            goal.AddComponent<LevelGoal>();
            // The ball is a plain body with no ragdoll or bone. It falls about 0.6 m to the goal,
            // in well under the 1 s allowed below, which in turn ends before the level's own 3 s
            // clear.
            Box(template.Transform, "Ball", new Vector3(0f, 1f, 0f), new Vector3(0.3f, 0.3f, 0.3f)).AddComponent<Rigidbody>();
            return [template];
        });
        world.StartLoop();
        world.Step();
        Assert.False(world.Level.clearLevel);
        Assert.True(world.StepUntil(() => world.Level.clearLevel, seconds: 1f));
    }
}
