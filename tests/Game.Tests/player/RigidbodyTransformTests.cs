/*
 * Moves an object away from its locked values and checks that the next step brings back the locked
 * ones alone. The lock component needs no rigidbody here, and it works on local position and local
 * Euler angles.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.game;

namespace Game.Tests.player;

public class RigidbodyTransformTests
{
    [Fact]
    public void LockedAxesAreHeldEveryFrame_AndARotationLockKeepsTheOtherTwoAngles()
    {
        using var world = new LevelWorld(() => []);
        var go = new GameObject("Plank");
        go.Transform.LocalPosition = new Vector3(5f, 6f, 7f);
        go.Transform.LocalRotation = Rotation.Euler(30f, 40f, 50f);
        var locks = go.AddComponent<RigidbodyTransform>();
        (locks.lockX, locks.x, locks.lockRotZ, locks.rotZ) = (true, 2f, true, 10f);
        world.Step();
        go.Transform.LocalPosition += new Vector3(1f, 1f, 1f);
        world.Step();

        // From (5, 6, 7), y and z keep the added 1 and become 7 and 8, while x returns to its lock
        // at 2.
        Assert.Equal(new Vector3(2f, 7f, 8f), go.Transform.LocalPosition);
        var euler = Rotation.ToEuler(go.Transform.LocalRotation);
        Assert.Equal(30f, euler.X, 0.01f);
        Assert.Equal(40f, euler.Y, 0.01f);
        // The z angle goes from 50 to its lock at 10; x and y survive the trip through Euler
        // angles.
        Assert.Equal(10f, euler.Z, 0.01f);
    }
}
