using System.Numerics;
using Engine.Core;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Places the sun's orthographic shadow camera: across, the part of the scene the camera can see (the scene's
/// box cut to the view frustum); along the light, the whole scene, so casters outside the view still throw
/// their shadows into it. The box is snapped to whole shadow-map texels so shadows do not shimmer as the camera moves.
/// </summary>
internal static class ShadowFit
{
    /// <summary>Shadows reach no further than this from the camera; beyond it the map's texels would be too coarse.</summary>
    public const float MaxShadowDistance = 80f;

    public static Matrix4x4 LightViewProjection(in GpuCamera camera, Vector3 lightDirection, Vector3 sceneMin, Vector3 sceneMax, int resolution)
    {
        var lightView = GlMath.LookAlong(Vector3.Zero, lightDirection);
        // Worked out every frame: corners on the stack, not through iterators.
        Span<Vector3> sceneCorners = stackalloc Vector3[8];
        Span<Vector3> frustumCorners = stackalloc Vector3[8];
        Bounds.GetCorners(sceneMin, sceneMax, sceneCorners);
        FrustumCorners(camera, sceneCorners, frustumCorners);
        var scene = BoxInLight(sceneCorners, lightView);
        var frustum = BoxInLight(frustumCorners, lightView);

        var min = Vector2.Max(new Vector2(scene.Min.X, scene.Min.Y), new Vector2(frustum.Min.X, frustum.Min.Y));
        var max = Vector2.Min(new Vector2(scene.Max.X, scene.Max.Y), new Vector2(frustum.Max.X, frustum.Max.Y));
        if (min.X >= max.X || min.Y >= max.Y)
        {
            min = new Vector2(scene.Min.X, scene.Min.Y);
            max = new Vector2(scene.Max.X, scene.Max.Y);
        }
        // Square, padded, texel-snapped.
        float size = MathF.Max(max.X - min.X, max.Y - min.Y) * 1.05f + 0.1f;
        var centre = (min + max) * 0.5f;
        float texel = size / Math.Max(1, resolution);
        centre = new Vector2(MathF.Floor(centre.X / texel) * texel, MathF.Floor(centre.Y / texel) * texel);
        float half = size * 0.5f;

        // Eye space looks down -z: the nearest point has the largest z.
        float margin = 0.5f + (scene.Max.Z - scene.Min.Z) * 0.02f;
        float near = -scene.Max.Z - margin;
        float far = -scene.Min.Z + margin;
        var projection = GlMath.Orthographic(centre.X - half, centre.X + half, centre.Y - half, centre.Y + half, near, far);
        return lightView * projection;
    }

    static (Vector3 Min, Vector3 Max) BoxInLight(ReadOnlySpan<Vector3> points, Matrix4x4 lightView)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in points)
        {
            var q = Vector3.Transform(p, lightView);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    static void FrustumCorners(in GpuCamera camera, ReadOnlySpan<Vector3> sceneCorners, Span<Vector3> corners)
    {
        // No further than the farthest corner of the scene, and never beyond the shadow distance.
        float farthest = 0f;
        foreach (var c in sceneCorners) farthest = MathF.Max(farthest, Vector3.Distance(c, camera.Position));
        float far = MathF.Min(MathF.Min(camera.Far, farthest), MaxShadowDistance);
        float near = MathF.Min(camera.Near, far * 0.5f);
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, camera.Rotation);
        var right = Vector3.Transform(Vector3.UnitX, camera.Rotation);
        ReadOnlySpan<float> depths = [near, far];
        ReadOnlySpan<float> signsX = [-1f, 1f, -1f, 1f];
        ReadOnlySpan<float> signsY = [-1f, -1f, 1f, 1f];
        int n = 0;
        foreach (float d in depths)
        {
            float halfHeight = camera.Orthographic ? camera.OrthographicSize : d * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            float halfWidth = halfHeight * camera.Aspect;
            var centre = camera.Position + forward * d;
            for (int k = 0; k < 4; k++)
                corners[n++] = centre + right * (signsX[k] * halfWidth) + up * (signsY[k] * halfHeight);
        }
    }
}
