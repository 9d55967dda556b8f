using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public sealed partial class Camera
{
    /// <summary>World to camera space (row vectors: view = world × matrix); camera space looks along +z.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var inverse)
            ? inverse : Matrix4x4.Identity;

    /// <summary>
    /// Camera space to clip space (row vectors, left-handed): clip w is the camera-space z, and depth maps the near
    /// plane to −1 and the far plane to +1 after the divide, as OpenGL expects.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClipPlane, f = FarClipPlane, aspect = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize, w = h * aspect;
                return new Matrix4x4(
                    1f / w, 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                y / aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewport(screenPoint));
    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(new Vector3(screenPoint, 0f));

    /// <summary>The ray from the near plane through a viewport point ((0, 0) bottom-left, (1, 1) top-right).</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var near = CameraSpacePoint(viewportPoint.X, viewportPoint.Y, NearClipPlane);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(near, rotation);
        var direction = Orthographic ? Vector3.UnitZ : near;
        return new Ray(origin, Vector3.Transform(direction, rotation));
    }

    /// <summary>Screen pixels of a world point; z is its distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var (halfWidth, halfHeight) = HalfExtentsAt(local.Z);
        float nx = halfWidth != 0 ? local.X / halfWidth : 0f;
        float ny = halfHeight != 0 ? local.Y / halfHeight : 0f;
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    /// <summary>The world point at a screen point, z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewport(screenPoint));

    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint) =>
        Transform.Position + Vector3.Transform(CameraSpacePoint(viewportPoint.X, viewportPoint.Y, viewportPoint.Z), Transform.Rotation);

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) => ScreenToViewport(screenPoint);

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    Vector3 ScreenToViewport(Vector3 screen) =>
        new(PixelWidth > 0 ? screen.X / PixelWidth : 0f, PixelHeight > 0 ? screen.Y / PixelHeight : 0f, screen.Z);

    Vector3 CameraSpacePoint(float viewportX, float viewportY, float depth)
    {
        var (halfWidth, halfHeight) = HalfExtentsAt(depth);
        return new Vector3((viewportX * 2f - 1f) * halfWidth, (viewportY * 2f - 1f) * halfHeight, depth);
    }

    /// <summary>Half the width and height of the view at a depth in front of the camera.</summary>
    (float halfWidth, float halfHeight) HalfExtentsAt(float depth)
    {
        float halfHeight = Orthographic ? OrthographicSize : depth * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return (halfHeight * Aspect, halfHeight);
    }
}
