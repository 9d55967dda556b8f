using System.Numerics;
using Engine.Core;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Skips pieces that lie wholly outside a pass's view. A software renderer shades and clips every vertex of every
/// piece handed to it, on the thread that draws: a crowd half outside the picture costs half its vertices for
/// nothing, in the camera's pass and in the sun's.
/// </summary>
internal static class ClipCulling
{
    /// <summary>
    /// True when the piece's box is beyond one of the view's six planes (clip space: −w ≤ x, y, z ≤ w), so nothing of it
    /// can show. Pieces with a custom shader are never skipped, as their vertex shader may move them anywhere.
    /// </summary>
    public static bool Outside(in SurfaceDraw d, in Matrix4x4 viewProjection)
    {
        if (d.Surface == SurfaceKind.Custom) return false;
        var lo = d.BoundsMin;
        var hi = d.BoundsMax;
        if (!(lo.X <= hi.X && lo.Y <= hi.Y && lo.Z <= hi.Z)) return false;
        var toClip = d.World * viewProjection;
        Span<Vector3> corners = stackalloc Vector3[8];
        Bounds.GetCorners(lo, hi, corners);
        // One bit per plane, set while every corner so far lies beyond it.
        int beyondAll = 0b11_1111;
        for (int i = 0; i < 8 && beyondAll != 0; i++)
        {
            var c = Vector4.Transform(new Vector4(corners[i], 1f), toClip);
            int beyond = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0)
                | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            beyondAll &= beyond;
        }
        return beyondAll != 0;
    }
}
