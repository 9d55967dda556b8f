using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop.Rendering;

/// <summary>
/// Skinned renderers' draws: their sub-meshes grouped as for any renderer (parts that differ only in colour share
/// one piece), each piece in its bind pose on the GPU and placed by the renderer's bone matrices in the vertex
/// shader.
/// </summary>
sealed partial class FrameTranslator
{
    readonly List<SkinUniforms> skinPool = new();
    int skinsInUse;

    /// <summary>The most matrices a skinned draw may carry here: the size of the skinned shaders' arrays.</summary>
    public const int MaxSkinMatrices = SkinUniforms.MaxMatrices;

    /// <summary>The built-in shaders have skinned forms; a custom shader does not know about bones.</summary>
    public static bool SkinsWith(Material material) => KindOf(material) != SurfaceKind.Custom;

    void AddSkinned(IReadOnlyList<MeshDraw> draws, int start, int count)
    {
        groupsInUse = 0;
        for (int i = start; i < start + count; i++)
        {
            var d = draws[i];
            // A run of more than one draw holds only sub-meshes a piece can name (see PartsRun).
            if (count == 1 || !JoinGroup(d, i)) AddSkinnedSingle(d);
        }
        for (int g = 0; g < groupsInUse; g++)
        {
            var group = groupPool[g];
            var first = draws[group.First];
            var piece = group.Count > 1 ? meshes.GetSkinned(first.Mesh, group.Parts, -1, first.Skin!, group.Winding) : null;
            if (piece is null)
            {
                // A single part, or parts too large to share one piece: each on its own.
                for (int i = start; i < start + count; i++)
                    if ((group.Parts & (1UL << draws[i].SubMesh)) != 0) AddSkinnedSingle(draws[i]);
                continue;
            }
            surfaces.Add(new SurfaceDraw(piece.Gpu, first.World, Vector4.One, group.TextureId, group.Kind,
                group.CastShadows, group.ReceiveShadows, Transparent: false, Skin: Uniforms(first.Skin!, piece, CollectionsMarshal.AsSpan(group.Colors)),
                ShadowsOnly: first.ShadowsOnly));
        }
    }

    void AddSkinnedSingle(in MeshDraw d)
    {
        if (meshes.GetSkinned(d.Mesh, 0, d.SubMesh, d.Skin!, winding: null) is not { } piece) return;
        var material = d.Material;
        // Only renderers whose materials all skin here come this way; the skinned shaders are lit or unlit.
        var kind = KindOf(material) is var k and not SurfaceKind.Custom ? k : SurfaceKind.Lit;
        ReadOnlySpan<Vector4> white = [Vector4.One];
        surfaces.Add(new SurfaceDraw(piece.Gpu, d.World, ToVector(material.Color), textures.IdOf(material.MainTexture), kind,
            d.CastShadows, d.ReceiveShadows, material.IsTransparent, Skin: Uniforms(d.Skin!, piece, white), ShadowsOnly: d.ShadowsOnly));
    }

    SkinUniforms Uniforms(SkinPose pose, MeshCache.SkinnedPiece piece, ReadOnlySpan<Vector4> partColors)
    {
        if (skinsInUse == skinPool.Count) skinPool.Add(new SkinUniforms());
        var skin = skinPool[skinsInUse++];
        var matrices = pose.Matrices;
        int count = Math.Min(matrices.Length, SkinUniforms.MaxMatrices);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int m = 0; m < count; m++)
        {
            ref readonly var w = ref matrices[m];
            // Row vectors: world = (x, y, z, 1) × W, so each world coordinate is a column of W dotted with it.
            skin.Columns[3 * m] = new Vector4(w.M11, w.M21, w.M31, w.M41);
            skin.Columns[3 * m + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
            skin.Columns[3 * m + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);
            if (m < piece.MatrixMin.Length && piece.MatrixMin[m].X <= piece.MatrixMax[m].X)
            {
                var box = Bounds.FromMinMax(piece.MatrixMin[m], piece.MatrixMax[m]).Transformed(w);
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
        }
        skin.MatrixCount = count;
        int parts = Math.Min(partColors.Length, SkinUniforms.MaxParts);
        partColors[..parts].CopyTo(skin.PartColors);
        skin.PartCount = parts;
        if (min.X > max.X) min = max = Vector3.Zero;
        skin.BoundsMin = min;
        skin.BoundsMax = max;
        return skin;
    }
}
