/*
 * Builds ribbons and billboards on the CPU each time they are drawn and sends them through rlgl's
 * batch. Both public methods return early on an empty list, then emit their vertices between Begin
 * and End, which flush the batch around the change of render state. That pairing matters: vertices
 * are only queued when emitted, and are drawn with whatever state holds at the flush.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Lines and particles as camera-facing triangles through raylib's batch (unlit, alpha-blended, depth-tested
/// but not depth-writing, so overlapping particles do not cut holes in each other).
/// </summary>
internal static class ImmediateGeometry
{
    public static void DrawPolylines(IReadOnlyList<Polyline> lines, Vector3 cameraPosition)
    {
        if (lines.Count == 0) return;
        Begin();
        for (int i = 0; i < lines.Count; i++) DrawRibbon(lines[i], cameraPosition);
        End();
    }

    /// <summary>Draws camera-facing squares showing the whole texture (0: plain colour).</summary>
    public static void DrawBillboards(IReadOnlyList<Billboard> particles, Quaternion cameraRotation, uint textureId = 0)
    {
        if (particles.Count == 0) return;
        // The camera's axes serve for the whole list, so the squares lie parallel to the view
        // plane rather than turning towards the eye one by one.
        var right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        Begin();
        // Has to follow Begin, which selects the default texture.
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            float half = p.Size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.Rotation);
            // Half-edges of the square, turned by Rotation in radians. Size 2 at rotation 0 gives
            // a = right and b = up; a quarter turn gives a = up and b = -right.
            var a = (right * cos + up * sin) * half;
            var b = (-right * sin + up * cos) * half;
            var c = SceneRenderer.ColorOf(p.Color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Corner(p.Position - a - b, 0f, 0f);
            Corner(p.Position + a - b, 1f, 0f);
            Corner(p.Position + a + b, 1f, 1f);
            Corner(p.Position - a + b, 0f, 1f);
        }
        Rlgl.End();
        End();
    }

    static void DrawRibbon(in Polyline line, Vector3 cameraPosition)
    {
        var points = line.Points;
        if (points.Count < 2) return;
        // The full length is needed first, because width and colour run by distance covered, not
        // by point index. A zero total would make the fractions below divide by zero.
        float total = 0f;
        for (int i = 1; i < points.Count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        if (total <= 0f) return;

        Rlgl.Begin(DrawMode.Triangles);
        float run = 0f;
        for (int i = 1; i < points.Count; i++)
        {
            var p0 = points[i - 1];
            var p1 = points[i];
            float length = Vector3.Distance(p0, p1);
            // Coinciding points have no direction to normalize, so the segment is skipped.
            if (length <= 1e-6f) continue;
            // Points at 0, 1 and 4 along a line total 4, so the second segment runs from 0.25 to
            // 1.
            float t0 = run / total, t1 = (run + length) / total;
            run += length;
            var side0 = Side(p0, p1, cameraPosition) * (float.Lerp(line.StartWidth, line.EndWidth, t0) * 0.5f);
            var side1 = Side(p0, p1, cameraPosition) * (float.Lerp(line.StartWidth, line.EndWidth, t1) * 0.5f);
            var c0 = SceneRenderer.ColorOf(Vector4.Lerp(line.StartColor, line.EndColor, t0));
            var c1 = SceneRenderer.ColorOf(Vector4.Lerp(line.StartColor, line.EndColor, t1));
            Vertex(p0 - side0, c0); Vertex(p1 - side1, c1); Vertex(p1 + side1, c1);
            Vertex(p0 - side0, c0); Vertex(p1 + side1, c1); Vertex(p0 + side0, c0);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Unit vector across the segment and square to the view from its midpoint. When the camera
    /// lies on the segment's line that cross product vanishes, so world up takes its place, and the
    /// x axis if the segment is vertical too.
    /// </summary>
    static Vector3 Side(Vector3 p0, Vector3 p1, Vector3 cameraPosition)
    {
        var along = Vector3.Normalize(p1 - p0);
        var toCamera = cameraPosition - (p0 + p1) * 0.5f;
        var side = Vector3.Cross(along, toCamera);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(along, Vector3.UnitY);
        if (side.LengthSquared() < 1e-10f) side = Vector3.UnitX;
        return Vector3.Normalize(side);
    }

    static void Begin()
    {
        // Draws what was queued earlier while its own state still holds.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
    }

    static void End()
    {
        Rlgl.SetTexture(0);
        // Must come before the state is restored, or the queued triangles would be drawn writing
        // depth.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    static void Vertex(Vector3 p, Color c)
    {
        // rlgl gives a vertex the colour current when it is emitted, so colour goes first.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
