/*
 * Checks that the camera's `ImpulseListener.Limit` shortens a shake only as far as the ragdoll's
 * visibility demands. The test measures the free room in five directions by moving the real camera
 * and projecting the parts' boxes, then compares the limiter's answer with it. The camera's
 * position is changed along the way, so each trial starts from the saved `framed` position.
 */
using System.Numerics;
using Engine.CameraRig;

namespace Game.Tests.GameFlow;

/// <summary>A break's camera shake and the body parts the framed view holds.</summary>
public class ShakeFramingTests
{
    /// <summary>Whether every corner of every part's box shows on the screen below the top bar.</summary>
    static bool AllPartsInView(Engine.Rendering.Camera camera, ActiveRagdoll ragdoll)
    {
        float top = PlayArea.TopBarBottom(camera.PixelHeight);
        foreach (var part in ragdoll.joints)
        {
            var b = part.collider!.Bounds;
            // The three low bits of `i` choose min or max for X, Y and Z, which visits all eight
            // corners: 5 is binary 101 and gives max X, min Y, max Z.
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var p = camera.WorldToScreenPoint(corner);
                // A point behind the camera can still project to coordinates inside the screen, so
                // depth is tested as well.
                if (p.Z <= 0f || p.X < 0f || p.X > camera.PixelWidth || p.Y < 0f || p.Y > top) return false;
            }
        }
        return true;
    }

    [Fact]
    public void ShippedLevels_ScaleAShakeDown_JustEnoughToKeepEveryPartInView()
    {
        using var game = new GameSession(savedLevel: 1, developmentBuild: false);
        Assert.True(game.StepUntil(() => Data.level?.player?.ragdolls.Length > 0, 5f), "level 1 did not start");
        game.Step(60);
        var camera = game.Level.camera.mainCamera!;
        var listener = camera.GetComponent<ImpulseListener>()!;
        Assert.NotNull(listener.Limit);
        var ragdoll = game.Level.player.ragdolls[0];
        var framed = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        Assert.True(AllPartsInView(camera, ragdoll), "the ragdoll does not start in view");
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        foreach (var direction in new[] { right, -right, up, -up, Vector3.Normalize(right + up) })
        {
            // How far the camera may move this way before a part leaves the view, found with the real projection.
            float room = 0f;
            // A halving search: a step is kept only if the parts stay in view. For a room of 2.5
            // m, 4 fails, 2 is kept, 3 fails, 2.5 is kept. Sixteen tries bring the error close to
            // 0.0001 m.
            for (float step = 4f; step > 1e-4f; step *= 0.5f)
            {
                camera.Transform.Position = framed + direction * (room + step);
                if (AllPartsInView(camera, ragdoll)) room += step;
            }
            // The shake goes 0.1 m past the room, so it must be cut, but by little: over 90% of
            // the room has to remain.
            var shake = direction * (room + 0.1f);
            var limited = listener.Limit!(shake, framed, rotation);
            camera.Transform.Position = framed + limited;
            Assert.True(AllPartsInView(camera, ragdoll), $"a shake {shake} limited to {limited} still shows a part outside");
            Assert.True(Vector3.Dot(limited, direction) > room * 0.9f, $"a shake {shake} was cut to {limited}, more than the room {room:0.000} m needs");
            Assert.True(Vector3.Distance(Vector3.Normalize(limited), direction) < 1e-3f, "the limited shake changed its direction");
            // Half the room needs no limiting, so this shake must come back unchanged.
            var small = direction * (room * 0.5f);
            Assert.Equal(small, listener.Limit!(small, framed, rotation));
        }
        camera.Transform.Position = framed;
    }
}
