using System.Numerics;
using Engine.Animation;

namespace Game.Tests.GameFlow;

/// <summary>The camera jolt of a break, as the player sees it: how far the picture jumps, and for how long.</summary>
public class BreakShakeTests
{
    [Fact]
    public void ABreak_ShakesThePictureVisibly_ThenSettlesWithinASecond()
    {
        using var game = new GameSession(savedLevel: 11);
        game.Step(90);
        // A point of the still scenery: the picture's shift is the camera's.
        var marker = new Vector3(0f, 0f, 0f);
        var rest = game.ScreenOf(marker);
        var joint = game.Level.player.ragdolls[0].joints.First(j => j.bone == HumanBodyBones.LeftLowerArm);
        Engine.Core.Object.Destroy(joint.joint);
        joint.OnBreak();

        var shifts = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            game.Step();
            shifts.Add(Vector2.Distance(game.ScreenOf(marker), rest));
        }
        float width = Engine.Rendering.Screen.Width;
        Assert.True(shifts.Take(6).Max() > 0.012f * width, $"the picture jumps only {shifts.Take(6).Max():0.0} px of {width}");
        Assert.True(shifts.Take(18).Count(s => s > 0.004f * width) >= 4, "the jolt is over in a frame or two");
        Assert.True(shifts[^1] < 0.5f, $"a second on the picture is still {shifts[^1]:0.0} px off");
    }
}
