using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Vorlan;

/// <summary>The fitting shared by both camera controllers: extreme points against margin-shifted view edges.</summary>
static class CameraFit
{
    /// <summary>The look frame at p facing forward with world up: +z along forward, +y up, +x right.</summary>
    public static Matrix4x4 LookFrame(Vector3 origin, Vector3 forward)
    {
        var frame = Matrix4x4.CreateFromQuaternion(Rotation.LookRotation(forward, Vector3.UnitY));
        frame.Translation = origin;
        return frame;
    }

    /// <summary>
    /// The camera position that puts the extreme points on the edges kept free by the margins. Strict comparisons
    /// let the first of equal points define an edge; with no points the result is the frame origin.
    /// </summary>
    public static Vector3 FitPoints(Camera camera, Vector3 from, Vector3 forward, float topMargin, float bottomMargin,
        float leftMargin, float rightMargin, List<Vector3> points)
    {
        var look = LookFrame(from, forward);
        Matrix4x4.Invert(look, out var inverse);
        float tY = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float tX = tY * camera.Aspect;

        float right = -float.MaxValue, left = float.MaxValue, top = -float.MaxValue, bottom = float.MaxValue;
        float xR = 0f, zR = 0f, xL = 0f, zL = 0f, yT = 0f, zT = 0f, yB = 0f, zB = 0f;
        foreach (var point in points)
        {
            var p = Vector3.Transform(point, inverse);
            if (p.X - tX * p.Z > right) { right = p.X - tX * p.Z; xR = p.X; zR = p.Z; }
            if (p.X + tX * p.Z < left) { left = p.X + tX * p.Z; xL = p.X; zL = p.Z; }
            if (p.Y - tY * p.Z > top) { top = p.Y - tY * p.Z; yT = p.Y; zT = p.Z; }
            if (p.Y + tY * p.Z < bottom) { bottom = p.Y + tY * p.Z; yB = p.Y; zB = p.Z; }
        }

        float sL = (2f * leftMargin - 1f) * tX, sR = (1f - 2f * rightMargin) * tX;
        float sB = (2f * bottomMargin - 1f) * tY, sT = (1f - 2f * topMargin) * tY;
        float topLine = yT - sT * zT, bottomLine = yB - sB * zB;
        float zV = (topLine - bottomLine) / (sB - sT);
        float cy = (sB * topLine - sT * bottomLine) / (sB - sT);
        float rightLine = xR - sR * zR, leftLine = xL - sL * zL;
        float zH = (rightLine - leftLine) / (sL - sR);
        float cx = (sL * rightLine - sR * leftLine) / (sL - sR);
        return Vector3.Transform(new Vector3(cx, cy, MathF.Min(zV, zH)), look);
    }
}
