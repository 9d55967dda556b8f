using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;

/// <summary>
/// Tridiagonal systems as a flat list of 3n entries: row r at [3r] (below the diagonal), [3r + 1] (diagonal),
/// [3r + 2] (above). Solved by the Thomas algorithm without pivoting, fine for diagonally dominant systems.
/// </summary>
public static class LinearEquation
{
    public static void SolveTridiagonal(IReadOnlyList<float> aSrc, IReadOnlyList<float> bSrc, List<float> x)
    {
        var a = aSrc.ToArray();
        var b = bSrc.ToArray();
        int n = b.Length;
        for (int r = 0; r < n - 1; r++)
        {
            float m = a[3 * (r + 1)] / a[3 * r + 1];
            a[3 * (r + 1)] = 0f;
            a[3 * (r + 1) + 1] -= m * a[3 * r + 2];
            b[r + 1] -= m * b[r];
        }
        for (int r = n - 1; r >= 1; r--)
        {
            b[r] /= a[3 * r + 1];
            b[r - 1] -= a[3 * (r - 1) + 2] * b[r];
        }
        b[0] /= a[1];
        x.Clear();
        x.AddRange(b);
    }

    /// <summary>A vector right-hand side is three independent systems with the same matrix, one per axis.</summary>
    public static void SolveTridiagonal(IReadOnlyList<float> aSrc, IReadOnlyList<Vector3> bSrc, List<Vector3> x)
    {
        var xs = new List<float>(bSrc.Count);
        var ys = new List<float>(bSrc.Count);
        var zs = new List<float>(bSrc.Count);
        SolveTridiagonal(aSrc, bSrc.Select(v => v.X).ToArray(), xs);
        SolveTridiagonal(aSrc, bSrc.Select(v => v.Y).ToArray(), ys);
        SolveTridiagonal(aSrc, bSrc.Select(v => v.Z).ToArray(), zs);
        x.Clear();
        for (int i = 0; i < xs.Count; i++) x.Add(new Vector3(xs[i], ys[i], zs[i]));
    }

    public static void DumpTridiagonal(IReadOnlyList<float> a, IReadOnlyList<float> b) =>
        Debug.Log(Dump(a, b.Count, r => b[r].ToString(CultureInfo.InvariantCulture)));

    public static void DumpTridiagonal(IReadOnlyList<float> a, IReadOnlyList<Vector3> b) =>
        Debug.Log(Dump(a, b.Count, r => SplineUtility.Format(b[r], "F3")));

    static string Dump(IReadOnlyList<float> a, int n, Func<int, string> rightSide)
    {
        var text = new StringBuilder();
        for (int r = 0; r < n; r++)
        {
            for (int c = 0; c < n; c++)
            {
                int offset = c - r + 1;
                float value = offset is >= 0 and <= 2 ? a[3 * r + offset] : 0f;
                text.Append(value.ToString(CultureInfo.InvariantCulture)).Append('\t');
            }
            text.Append(rightSide(r)).Append('\n');
        }
        return text.ToString();
    }
}
