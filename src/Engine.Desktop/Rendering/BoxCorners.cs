using System.Numerics;
using Engine.Core;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Boxes carried through a matrix by their eight corners: the shadow fit, the clip culling and the skinned pieces'
/// bounds all need the corners themselves (a projection is not affine), and the same corners keep their answers
/// in agreement.
/// </summary>
internal static class BoxCorners
{
    /// <summary>Grows min and max to hold the box from lo to hi carried through the matrix.</summary>
    public static void IncludeTransformed(Vector3 lo, Vector3 hi, in Matrix4x4 matrix, ref Vector3 min, ref Vector3 max)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        Bounds.GetCorners(lo, hi, corners);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, matrix);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }
}
