using System.Numerics;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Matrices for OpenGL from the engine's frame. The engine's world is left-handed (+z forward); OpenGL's eye space
/// looks down -z. Only view matrices carry the flip of z, so model matrices, normals and the light stay in engine
/// world space. All matrices here are System.Numerics row-vector matrices; <see cref="ToRaylib"/> turns one into
/// raylib's layout.
/// </summary>
internal static class GlMath
{
    static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);

    /// <summary>World → GL eye space for an eye at <paramref name="position"/> looking along its rotation's +z.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var eyeToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(eyeToWorld, out var worldToEye);
        return worldToEye * FlipZ;
    }

    /// <summary>World → GL eye space for an eye looking along <paramref name="forward"/>.</summary>
    public static Matrix4x4 LookAlong(Vector3 position, Vector3 forward)
    {
        forward = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(forward, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Left-handed basis: right = up × forward.
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        var trueUp = Vector3.Cross(forward, right);
        var eyeToWorld = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            position.X, position.Y, position.Z, 1);
        Matrix4x4.Invert(eyeToWorld, out var worldToEye);
        return worldToEye * FlipZ;
    }

    /// <summary>GL perspective (clip depth -1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        float depth = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / depth, -1,
            0, 0, 2 * far * near / depth, 0);
    }

    /// <summary>GL orthographic projection (clip depth -1..1) of the eye-space box.</summary>
    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far) =>
        new(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, -2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);
}
