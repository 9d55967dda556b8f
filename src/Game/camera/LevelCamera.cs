using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;

/// <summary>Ties a level to the main camera and the camera rig, and maps the pointer onto world planes.</summary>
public class LevelCamera : Behaviour
{
    [NonSerializedField] public Camera? mainCamera;
    [NonSerializedField] public VirtualCamera? virtualCamera;
    [NonSerializedField] public TargetGroup? cameraTarget;
    [NonSerializedField] public ImpulseSource? impulse;

    public void StartLevel()
    {
        mainCamera = Data.game.mainCamera;
        virtualCamera = this.Get<VirtualCamera>();
        cameraTarget = this.Get<TargetGroup>();
        impulse = this.Get<ImpulseSource>();
    }

    public Ray GetRay() => mainCamera!.ScreenPointToRay(Input.MousePosition);

    public Vector3 RaycastXY(float z)
    {
        var ray = GetRay();
        return RaycastPlane(ray.Origin, ray.Direction, new Vector3(0f, 0f, z), Vector3.UnitZ);
    }

    /// <summary>
    /// As <see cref="RaycastXY"/>, with the pointer first held inside the playable screen area (below the HUD's
    /// top bar, each edge moved in by <paramref name="margin"/> world units on the plane), so the point never
    /// leaves the view however far the pointer goes.
    /// </summary>
    public Vector3 RaycastXYInView(float z, float margin)
    {
        var pointer = Input.MousePosition;
        return OnPlane(PlayArea.Clamp(new Vector2(pointer.X, pointer.Y), PlayArea.ScreenRect(mainCamera!, margin, z)), z);
    }

    /// <summary>
    /// A point of the plane at depth <paramref name="z"/> moved, where it lies outside the playable screen area
    /// (as <see cref="RaycastXYInView"/> draws it), onto that area's nearest edge.
    /// </summary>
    public Vector3 KeepInView(Vector3 point, float z, float margin)
    {
        var projected = mainCamera!.WorldToScreenPoint(point);
        var screen = new Vector2(projected.X, projected.Y);
        var clamped = PlayArea.Clamp(screen, PlayArea.ScreenRect(mainCamera, margin, z));
        return clamped == screen && projected.Z > 0f ? point : OnPlane(clamped, z);
    }

    /// <summary>The point of the plane at depth <paramref name="z"/> under a screen point.</summary>
    Vector3 OnPlane(Vector2 screen, float z)
    {
        var ray = mainCamera!.ScreenPointToRay(screen);
        return RaycastPlane(ray.Origin, ray.Direction, new Vector3(0f, 0f, z), Vector3.UnitZ);
    }

    public Vector3 RaycastXZ(float y)
    {
        var ray = GetRay();
        return RaycastPlane(ray.Origin, ray.Direction, new Vector3(0f, y, 0f), Vector3.UnitY);
    }

    public Vector3 RaycastDiffXY(float z) => Diff(new Vector3(0f, 0f, z), Vector3.UnitZ);
    public Vector3 RaycastDiffXZ(float y) => Diff(new Vector3(0f, y, 0f), Vector3.UnitY);

    Vector3 Diff(Vector3 planePosition, Vector3 planeUp)
    {
        var current = mainCamera!.ScreenPointToRay(Data.input.pointerDownPosition);
        var previous = mainCamera.ScreenPointToRay(Data.input.prevPointerDownPosition);
        return RaycastPlane(current.Origin, current.Direction, planePosition, planeUp)
             - RaycastPlane(previous.Origin, previous.Direction, planePosition, planeUp);
    }

    static Vector3 RaycastPlane(Vector3 origin, Vector3 direction, Vector3 planePosition, Vector3 planeUp) =>
        RaycastUtil.Plane(origin, direction, planePosition, planeUp);
}
