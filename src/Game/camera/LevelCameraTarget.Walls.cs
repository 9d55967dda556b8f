using System.Numerics;
using Engine.Core;
using Engine.Rendering;

/// <summary>Where the screen-edge walls go, and keeping them there while the view changes.</summary>
public partial class LevelCameraTarget
{
    readonly List<GameObject> walls = new();
    View? viewKey;

    /// <summary>What the walls' places depend on.</summary>
    readonly record struct View(int Width, int Height, float TopBar, Vector3 Position, Quaternion Rotation, float FieldOfView)
    {
        public bool Near(View o) =>
            Width == o.Width && Height == o.Height && MathF.Abs(TopBar - o.TopBar) < 0.5f && Vector3.DistanceSquared(Position, o.Position) < 1e-6f
            && MathF.Abs(Quaternion.Dot(Rotation, o.Rotation)) > 0.999999f && FieldOfView == o.FieldOfView;
    }

    /// <summary>Places one wall: its inner face on the screen edge of <paramref name="screenPos"/>, moved in by the settings.</summary>
    void Place(GameObject wall, Vector3 screenPos, Vector3 offset, int index)
    {
        var camera = Data.level!.camera.mainCamera!;
        float h = camera.PixelHeight;
        if (index == 1 && topWallBelowTopBar) screenPos.Y = PlayArea.TopBarBottom(h);
        var unshake = wallsFollowView ? Unshake(camera) : Vector3.Zero;
        var p = OnPlayPlane(camera, screenPos, unshake);
        var outward = Vector3.Normalize(offset);
        p -= outward * wallMargin;
        if (!wallsOnViewEdges)
        {
            wall.Transform.Position = p + offset;
            wall.Transform.SetLRotZ(index * 90f);
            return;
        }
        // The plane through the camera and the (inset) edge line on z = 0: a body touching it from inside shows
        // inside the view wherever it sits in depth.
        var along = index == 1
            ? OnPlayPlane(camera, screenPos with { X = camera.PixelWidth }, unshake) - OnPlayPlane(camera, screenPos with { X = 0f }, unshake)
            : OnPlayPlane(camera, screenPos with { Y = h }, unshake) - OnPlayPlane(camera, screenPos with { Y = 0f }, unshake);
        along = Vector3.Normalize(along);
        var eye = camera.Transform.Position + unshake;
        var normal = Vector3.Normalize(Vector3.Cross(p - eye, along));
        if (Vector3.Dot(normal, outward) < 0f) normal = -normal;
        wall.Transform.Position = p + normal * 0.5f;
        wall.Transform.Rotation = Rotation.LookRotation(Vector3.Cross(normal, along), along);
    }

    static Vector3 OnPlayPlane(Camera camera, Vector3 screenPos, Vector3 unshake)
    {
        var ray = camera.ScreenPointToRay(screenPos);
        return RaycastUtil.Plane(ray.Origin + unshake, ray.Direction, Vector3.Zero, Vector3.UnitZ);
    }

    /// <summary>What takes the main camera off its framed pose for the moment: the shake of a break.</summary>
    static Vector3 Unshake(Camera camera) =>
        Data.level!.camera.virtualCamera is { } rig ? rig.PosePosition - camera.Transform.Position : Vector3.Zero;

    View ViewKey()
    {
        var camera = Data.level!.camera.mainCamera!;
        var rig = Data.level.camera.virtualCamera;
        return new View(camera.PixelWidth, camera.PixelHeight, topWallBelowTopBar ? PlayArea.TopBarBottom(camera.PixelHeight) : 0f,
            rig?.PosePosition ?? camera.Transform.Position, rig?.PoseRotation ?? camera.Transform.Rotation, camera.FieldOfView);
    }

    /// <summary>Re-places the walls when the screen, the top bar or the framed camera pose has changed.</summary>
    void FollowView()
    {
        if (Data.level?.camera.mainCamera == null) return;
        var key = ViewKey();
        if (viewKey is { } last && last.Near(key)) return;
        viewKey = key;
        float w = key.Width, h = key.Height;
        Place(walls[0], new Vector3(0f, h * 0.5f, 0f), new Vector3(-0.5f, 0f, 0f), 0);
        Place(walls[1], new Vector3(w * 0.5f, h, 0f), new Vector3(0f, 0.5f, 0f), 1);
        Place(walls[2], new Vector3(w, h * 0.5f, 0f), new Vector3(0.5f, 0f, 0f), 2);
    }
}
