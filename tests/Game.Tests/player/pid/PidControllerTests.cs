/*
 * Pins down the arithmetic of the PID controllers for scalars, vectors and rotations. Most tests
 * set one gain and leave the others at zero, so the output is a single term that can be worked out
 * by hand. The controllers keep state between updates (error sum, last error and whether they have
 * started), so the order of the update calls is part of each test. The rotation tests use the
 * rotation vector from the current to the wanted rotation as the error, in radians.
 */
using System.Numerics;
using Engine.Core;
using Vorlan;

namespace Game.Tests.Player.Pid;

public class PidControllerTests
{
    [Fact]
    public void ScalarStep_UsesIntegralBeforeThisStep_AndSkipsDerivativeOnFirstStep()
    {
        // The gains are given in the order proportional, integral, derivative.
        var pid = new PidController1(new PidSettings(2f, 1f, 0.5f));

        // 2 × 1 and nothing more: the error sum is still 0 when the output is formed, and the
        // first step has no earlier error to derive from.
        Assert.Equal(2f, pid.Update(0f, 1f, 0.1f), 5);
        // The sum grows by the mean of the old error 0 and the new error 1, times the step of 0.1,
        // which gives 0.05.
        Assert.Equal(0.05f, pid.ErrorSum, 6);
        Assert.Equal(1f, pid.PrevError);
        // Same error again: derivative is zero, integral term now 1 × 0.05.
        Assert.Equal(2.05f, pid.Update(0f, 1f, 0.1f), 5);
    }

    [Fact]
    public void ZeroTimeStep_NeverAddsDerivative_AndLeavesIntegral()
    {
        var pid = new PidController1(new PidSettings(0f, 0f, 10f));
        pid.Update(0f, 1f, 0.1f);
        // Dividing by a step of zero must not happen, so the derivative is left out. A step
        // without duration adds nothing to the sum either, but its error of 5 is still stored.
        Assert.Equal(0f, pid.Update(0f, 5f, 0f));
        Assert.Equal(0.05f, pid.ErrorSum, 6);
        // A positive step derives against the error stored by the zero step.
        Assert.Equal((6f - 5f) * 10f / 0.1f, pid.Update(0f, 6f, 0.1f), 3);
    }

    [Fact]
    public void Derivative_AfterStart_IsErrorChangeOverTime()
    {
        var pid = new PidController3(new PidSettings(0f, 0f, 0.5f));
        pid.Update(Vector3.Zero, new Vector3(1f, 0f, 0f), 0.1f);
        // The derivative is taken per axis: (2 − 1) × 0.5 / 0.1 = 5 on x and (−1 − 0) × 0.5 / 0.1
        // = −5 on y.
        var output = pid.Update(Vector3.Zero, new Vector3(2f, -1f, 0f), 0.1f);
        Assert.Equal(5f, output.X, 4);
        Assert.Equal(-5f, output.Y, 4);
    }

    [Fact]
    public void ResetClearsStarted_RestoreKeepsIt()
    {
        var settings = new PidSettings(0f, 0f, 1f);
        var pid = new PidController1(settings);
        pid.Update(0f, 1f, 1f);
        // The saved state has to outlive the reset and the update that follow, and is compared
        // again once it is restored.
        var saved = pid.State;
        pid.Reset();
        Assert.Equal(default, pid.State);
        Assert.Equal(0f, pid.Update(0f, 3f, 1f)); // first step again: no derivative

        pid.Restore(saved);
        Assert.Equal(saved, pid.State);
        Assert.Equal(2f, pid.Update(0f, 3f, 1f)); // still started: (3 − 1) / 1

        // New gains apply from the next update on: with only a proportional gain of 1 the output
        // is the error, 3.
        pid.SetSettings(new PidSettings(1f, 0f, 0f));
        Assert.Equal(3f, pid.Update(0f, 3f, 1f));
    }

    [Fact]
    public void Log_OfIdentityIsZero_AndTakesTheShorterWayRound()
    {
        Assert.Equal(Vector3.Zero, PidControllerRotation.Log(Quaternion.Identity));

        // 270° about +y is the same turn as 90° about −y, so the vector has length π/2 and points
        // down.
        var log = PidControllerRotation.Log(Rotation.AngleAxis(270f, Vector3.UnitY));
        Assert.Equal(MathF.PI / 2f, log.Length(), 4);
        Assert.Equal(-1f, Vector3.Normalize(log).Y, 4);
    }

    [Fact]
    public void Rotation_ErrorIsRotationVectorTowardReference_ScaledByUpdateRatio()
    {
        var x = Quaternion.Identity;
        var r = Rotation.AngleAxis(90f, Vector3.UnitZ);
        var full = new PidControllerRotation(new PidSettings(1f, 0f, 0f));
        var half = new PidControllerRotation(new PidSettings(1f, 0f, 0f));

        var outFull = full.Update(x, r, 0.02f);
        var outHalf = half.Update(x, r, 0.02f, 0.5f);

        Assert.Equal(MathF.PI / 2f, outFull.Z, 4);
        Assert.Equal(outFull.Z * 0.5f, outHalf.Z, 5);
        // The ratio scales the error before it is stored, so the next derivative compares scaled
        // errors too.
        Assert.Equal(full.PrevError * 0.5f, half.PrevError);
    }

    [Fact]
    public void Rotation_NaturalOffsetIsPartOfTheGoal()
    {
        // The goal is the reference times the offset. With an identity reference that is the
        // offset itself, where the body already is.
        var offset = Rotation.AngleAxis(30f, Vector3.UnitX);
        var pid = new PidControllerRotation(new PidSettings(1f, 0f, 0f), offset);
        // Already at r × offset: no error.
        var output = pid.Update(offset, Quaternion.Identity, 0.02f);
        Assert.True(output.Length() < 1e-4f, output.ToString());
    }

    /// <summary>
    /// One turn is added or taken away at most: 4 becomes about −2.28, but 10 only becomes about
    /// 3.72, which is still above π. A caller has to pass angles that are within one turn of the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(4f, 4f - 2f * MathF.PI)]
    [InlineData(10f, 10f - 2f * MathF.PI)] // wrapped once only, so still outside [−π, π]
    [InlineData(-4f, -4f + 2f * MathF.PI)]
    [InlineData(3f, 3f)]
    public void NormalizeRadian_WrapsOnce(float x, float expected) =>
        Assert.Equal(expected, PidControllerRotationBase.NormalizeRadian(x), 5);

    [Fact]
    public void SingleAxisControllers_TorqueAboutTheirAxisTowardTheGoal()
    {
        // With a gain of 1 alone, the torque equals the angle error in radians and can be compared
        // directly.
        var settings = new PidSettings(1f, 0f, 0f);
        var q = Quaternion.Identity;

        // Goal forward turned 90° about +y: yaw pushes about +y, pitch sees no pitch error.
        var yawGoal = Rotation.AngleAxis(90f, Vector3.UnitY);
        var yaw = new PidControllerYaw(settings).Update(q, yawGoal, 0.02f);
        Assert.Equal(MathF.PI / 2f, yaw.Y, 4);
        // A new controller each time means that no stored error from another axis can leak in.
        Assert.Equal(0f, new PidControllerPitch(settings).Update(q, yawGoal, 0.02f).Length(), 4);

        // Forward tilted 30° up: a rotation about −x in this frame.
        var pitchGoal = Rotation.AngleAxis(-30f, Vector3.UnitX);
        var pitch = new PidControllerPitch(settings).Update(q, pitchGoal, 0.02f);
        // The sign follows the rotation about x, so a goal tilted upwards gives a negative torque.
        Assert.Equal(-30f * Mathf.Deg2Rad, pitch.X, 4);

        var rollGoal = Rotation.AngleAxis(45f, Vector3.UnitZ);
        var roll = new PidControllerRoll(settings).Update(q, rollGoal, 0.02f);
        Assert.Equal(45f * Mathf.Deg2Rad, roll.Z, 4);
    }
}
