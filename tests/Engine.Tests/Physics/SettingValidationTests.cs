/*
 * Checks from both sides which values physics settings accept. A table maps a readable name to a
 * recipe that builds an object, sets one bad value on it and reads the setting back. The theory
 * runs once per table key in a scene of its own: it expects an exception that names the setting,
 * an unchanged value, and a simulation that still steps normally afterwards. A separate test sets
 * values at the limits, such as zero, one and infinity, and steps the scene to show that they are
 * accepted and do no harm.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// One rule for every setting of bodies, colliders, joints, materials, constant forces and the world: a value it
/// cannot hold is refused at once with an ArgumentOutOfRangeException naming the setting, and the old value stays.
/// </summary>
public class SettingValidationTests
{
    /// <summary>Builds the object, sets one bad value, reads the setting back.</summary>
    sealed record Case(Func<PhysicsScene, object> Make, Action<object> SetBad, Func<object, object> Read);

    /// <summary>
    /// Wraps typed delegates in the object-based ones of Case, so that bodies, colliders, joints,
    /// materials and the world fit in one dictionary. The casts hold as long as setBad and read are
    /// given the object that the same case's make returned, which is how the theory calls them.
    /// </summary>
    static Case On<T>(Func<PhysicsScene, T> make, Action<T> setBad, Func<T, object> read) where T : class =>
        new(s => make(s), o => setBad((T)o), o => read((T)o));

    /// <summary>
    /// The box starts at x = 0, three units to the side of the ball that the theory drops, so the
    /// object under test stays out of that ball's way.
    /// </summary>
    static Rigidbody Body(PhysicsScene s) => s.Box(new Vector3(0f, 2f, 0f));
    /// <summary>
    /// A joint goes on the object of a fresh body. No ConnectedBody is set, so the cases test the
    /// setter alone and need no second body.
    /// </summary>
    static T Joint<T>(PhysicsScene s) where T : Joint, new() => Body(s).GameObject.AddComponent<T>();
    /// <summary>
    /// The scene argument is not used by the body. It gives the method the shape
    /// Func&lt;PhysicsScene, T&gt;, so that it can be passed to On as a method group like Body and
    /// Joint.
    /// </summary>
    static T Collider<T>(PhysicsScene s) where T : Collider, new() => new GameObject("Shape").AddComponent<T>();

    // Keyed "Setting value": the part before the space is the name the exception must give.
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["Mass 0"] = On(Body, b => b.Mass = 0f, b => b.Mass),
        ["Mass NaN"] = On(Body, b => b.Mass = float.NaN, b => b.Mass),
        ["Drag -1"] = On(Body, b => b.Drag = -1f, b => b.Drag),
        ["Drag NaN"] = On(Body, b => b.Drag = float.NaN, b => b.Drag),
        ["AngularDrag Infinity"] = On(Body, b => b.AngularDrag = float.PositiveInfinity, b => b.AngularDrag),
        ["MaxAngularVelocity -1"] = On(Body, b => b.MaxAngularVelocity = -1f, b => b.MaxAngularVelocity),
        ["MaxLinearVelocity NaN"] = On(Body, b => b.MaxLinearVelocity = float.NaN, b => b.MaxLinearVelocity),
        ["SolverIterations 0"] = On(Body, b => b.SolverIterations = 0, b => b.SolverIterations),
        ["CenterOfMass NaN"] = On(Body, b => b.CenterOfMass = new Vector3(float.NaN), b => b.CenterOfMass),
        ["Constraints unknown-bit"] = On(Body, b => b.Constraints = (RigidbodyConstraints)(1 << 20), b => b.Constraints),
        ["CollisionDetectionMode 9"] = On(Body, b => b.CollisionDetectionMode = (CollisionDetectionMode)9, b => b.CollisionDetectionMode),

        ["Size negative"] = On(Collider<BoxCollider>, c => c.Size = new Vector3(-1f, 1f, 1f), c => c.Size),
        ["Size NaN"] = On(Collider<BoxCollider>, c => c.Size = new Vector3(float.NaN, 1f, float.PositiveInfinity), c => c.Size),
        ["Center Infinity"] = On(Collider<SphereCollider>, c => c.Center = new Vector3(0f, float.NegativeInfinity, 0f), c => c.Center),
        ["Radius -0.5"] = On(Collider<SphereCollider>, c => c.Radius = -0.5f, c => c.Radius),
        ["Radius NaN"] = On(Collider<CapsuleCollider>, c => c.Radius = float.NaN, c => c.Radius),
        ["Height -1"] = On(Collider<CapsuleCollider>, c => c.Height = -1f, c => c.Height),
        ["Direction 3"] = On(Collider<CapsuleCollider>, c => c.Direction = 3, c => c.Direction),

        ["StaticFriction -0.1"] = On(_ => new PhysicMaterial(), m => m.StaticFriction = -0.1f, m => m.StaticFriction),
        ["DynamicFriction NaN"] = On(_ => new PhysicMaterial(), m => m.DynamicFriction = float.NaN, m => m.DynamicFriction),
        ["Bounciness 1.5"] = On(_ => new PhysicMaterial(), m => m.Bounciness = 1.5f, m => m.Bounciness),
        ["FrictionCombine 7"] = On(_ => new PhysicMaterial(), m => m.FrictionCombine = (PhysicMaterialCombine)7, m => m.FrictionCombine),

        ["Force NaN"] = On(s => Body(s).GameObject.AddComponent<ConstantForce>(), f => f.Force = new Vector3(float.NaN, 0f, 0f), f => f.Force),
        ["RelativeTorque Infinity"] = On(s => Body(s).GameObject.AddComponent<ConstantForce>(), f => f.RelativeTorque = new Vector3(float.PositiveInfinity), f => f.RelativeTorque),

        ["BreakForce -1"] = On(Joint<ConfigurableJoint>, j => j.BreakForce = -1f, j => j.BreakForce),
        ["BreakTorque NaN"] = On(Joint<ConfigurableJoint>, j => j.BreakTorque = float.NaN, j => j.BreakTorque),
        ["Anchor NaN"] = On(Joint<ConfigurableJoint>, j => j.Anchor = new Vector3(float.NaN), j => j.Anchor),
        ["Axis Infinity"] = On(Joint<ConfigurableJoint>, j => j.Axis = new Vector3(float.PositiveInfinity, 0f, 0f), j => j.Axis),
        ["SecondaryAxis NaN"] = On(Joint<ConfigurableJoint>, j => j.SecondaryAxis = new Vector3(0f, float.NaN, 0f), j => j.SecondaryAxis),
        ["XMotion 5"] = On(Joint<ConfigurableJoint>, j => j.XMotion = (ConfigurableJointMotion)5, j => j.XMotion),
        ["LowAngularXLimit.Limit 200"] = On(Joint<ConfigurableJoint>, j => j.LowAngularXLimit = j.LowAngularXLimit with { Limit = 200f }, j => j.LowAngularXLimit),
        ["AngularYLimit.Limit -1"] = On(Joint<ConfigurableJoint>, j => j.AngularYLimit = j.AngularYLimit with { Limit = -1f }, j => j.AngularYLimit),
        ["LinearLimit.Bounciness 2"] = On(Joint<ConfigurableJoint>, j => j.LinearLimit = j.LinearLimit with { Bounciness = 2f }, j => j.LinearLimit),
        ["SlerpDrive.PositionSpring -1"] = On(Joint<ConfigurableJoint>, j => j.SlerpDrive = j.SlerpDrive with { PositionSpring = -1f }, j => j.SlerpDrive),
        ["SlerpDrive.MaximumForce NaN"] = On(Joint<ConfigurableJoint>, j => j.SlerpDrive = j.SlerpDrive with { MaximumForce = float.NaN }, j => j.SlerpDrive),
        ["ProjectionAngle 270"] = On(Joint<ConfigurableJoint>, j => j.ProjectionAngle = 270f, j => j.ProjectionAngle),
        ["MaxWarmStartForce NaN"] = On(Joint<ConfigurableJoint>, j => j.MaxWarmStartForce = float.NaN, j => j.MaxWarmStartForce),
        ["Spring -1"] = On(Joint<SpringJoint>, j => j.Spring = -1f, j => j.Spring),
        ["MaxDistance NaN"] = On(Joint<SpringJoint>, j => j.MaxDistance = float.NaN, j => j.MaxDistance),
        ["Damper -1"] = On(Joint<TargetJoint>, j => j.Damper = -1f, j => j.Damper),
        ["MaximumForce NaN"] = On(Joint<TargetJoint>, j => j.MaximumForce = float.NaN, j => j.MaximumForce),

        ["Gravity NaN"] = On(s => s.World, w => w.Gravity = new Vector3(0f, float.NaN, 0f), w => w.Gravity),
        ["SolverIterations(world) 0"] = On(s => s.World, w => w.SolverIterations = 0, w => w.SolverIterations),
        ["SubstepCount 0"] = On(s => s.World, w => w.SubstepCount = 0, w => w.SubstepCount),
    };

    /// <summary>
    /// Hands only the keys to xUnit. A string gives each case a readable name in the test results,
    /// while the delegates stay in Cases and are looked up by that key. A new entry in the table
    /// therefore becomes a new test without further changes.
    /// </summary>
    public static TheoryData<string> Refused => new(Cases.Keys);

    /// <summary>
    /// The order matters: the old value is read before the bad one is set, and the scene is stepped
    /// only after the refusal, so a bad value that had reached the solver could still show up in
    /// the ball's motion.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void ABadSetting_IsRefusedWithItsName_TheOldValueStays_AndTheWorldGoesOn(string name)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // A bystander that is not the object under test. Its landing on the ground at the end
        // shows whether the world still simulates properly.
        var ball = scene.Ball(new Vector3(3f, 2f, 0f));
        // The static table holds delegates only, so each case builds its own target in its own
        // scene and shares no state with the others.
        var (make, setBad, read) = Cases[name];
        var target = make(scene);
        // The setting is read through the same delegate before and after, so the comparison also
        // works for whole structs: for "LowAngularXLimit.Limit 200" the complete limit must be
        // unchanged, not only its Limit.
        var before = read(target);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => setBad(target));

        // Cuts the key down to the expected parameter name. "SolverIterations(world) 0" becomes
        // "SolverIterations(world)" at the space and "SolverIterations" at the bracket; the
        // bracket keeps that key apart from the body's "SolverIterations 0", which the indexer
        // would otherwise overwrite silently. A dotted name such as "SlerpDrive.MaximumForce"
        // stays whole, so the exception must name the member too.
        var setting = name.Split(' ')[0].Split('(')[0];
        Assert.Equal(setting, error.ParamName);
        Assert.Contains(setting, error.Message);
        Assert.Equal(before, read(target));
        // 60 steps of 0.02 s are 1.2 s. The ball falls 1.5 m from height 2 to about 0.5, which
        // takes roughly 0.55 s, so it has time left to settle before the check.
        scene.Steps(60);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// The counterpart of the refusals: a check that was too strict, for example one that demanded
    /// finite or strictly positive numbers everywhere, would throw in one of these setters.
    /// </summary>
    [Fact]
    public void TheEdgesOfEachRange_AreAccepted()
    {
        using var scene = new PhysicsScene();
        var body = Body(scene);
        body.Drag = 0f;
        // Infinity is a legal maximum here, while the theory shows NaN being refused for the same
        // setting. A plain finiteness check would not tell the two apart.
        body.MaxLinearVelocity = float.PositiveInfinity;
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX;
        var joint = body.GameObject.AddComponent<ConfigurableJoint>();
        joint.BreakForce = float.PositiveInfinity;
        // -180 is accepted where the theory has 200 refused for the same limit.
        joint.LowAngularXLimit = new SoftJointLimit(-180f);
        joint.SlerpDrive = new JointDrive(0f, 0f, float.PositiveInfinity);
        var pull = body.GameObject.AddComponent<TargetJoint>();
        pull.MaximumForce = float.PositiveInfinity;
        var material = new PhysicMaterial { Bounciness = 1f, StaticFriction = 0f };
        var sphere = Collider<SphereCollider>(scene);
        sphere.Radius = 0f;

        // Accepting the values is not enough: stepping makes the solver work with the infinite
        // limits and the zero drive.
        scene.Steps(5);

        // The tuples compare exactly, without tolerance, so a setter that quietly clamped or
        // adjusted one of these five values would fail.
        Assert.Equal((0f, float.PositiveInfinity, -180f, 1f, 0f), (body.Drag, joint.BreakForce, joint.LowAngularXLimit.Limit, material.Bounciness, sphere.Radius));
        // An infinite limit that entered the arithmetic could turn the position into NaN or
        // infinity, which this catches.
        Assert.True(PhysicsWorld.IsFinite(body.Transform.Position));
    }
}
