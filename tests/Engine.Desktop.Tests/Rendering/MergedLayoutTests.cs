/*
 * Checks how chosen sub-meshes are laid out as one vertex and index list. Lay runs both steps:
 * Build picks the parts and returns, for each new vertex, its source vertex and its part, along
 * with renumbered triangles; Fill then uses those arrays to write positions and colours. The tests
 * follow the new triangles back to the mesh's own corners, because the numbering itself may
 * differ.
 */
using System.Numerics;
using Engine.Desktop.Rendering;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Sub-meshes drawn as one piece keep their own triangles and colours.</summary>
public class MergedLayoutTests
{
    /// <summary>
    /// Part 1 is a single collapsed triangle on vertex 4, which no other part uses, so (2, 2, 2)
    /// appears in a result only if that part was taken in.
    /// </summary>
    static Mesh ThreeParts()
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0), new(2, 2, 2)] };
        mesh.SubMeshCount = 3;
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([4, 4, 4], 1);
        mesh.SetTriangles([1, 3, 2], 2); // shares vertices 1 and 2 with part 0
        return mesh;
    }

    /// <summary>
    /// Bit i of parts selects sub-mesh i. Colours follow the order of the selected parts, not the
    /// sub-mesh numbers: with 0b101 and [red, blue], sub-mesh 2 gets blue. An empty array means no
    /// tint.
    /// </summary>
    static (Vector3[] Positions, Vector4[] Colors, int[] Triangles) Lay(Mesh mesh, ulong parts, Vector4[] colors)
    {
        var (sourceOf, partOf, triangles) = MergedLayout.Build(mesh, parts);
        int n = sourceOf.Length;
        var positions = new Vector3[n];
        var vertexColors = new Vector4[n];
        MergedLayout.Fill(mesh, colors, sourceOf, partOf, positions, new Vector3[n], new Vector2[n], vertexColors);
        return (positions, vertexColors, triangles);
    }

    [Fact]
    public void ThePiece_DrawsExactlyTheChosenParts_EachCornerInItsPartsColour()
    {
        var mesh = ThreeParts();
        var red = new Vector4(1, 0, 0, 1);
        var blue = new Vector4(0, 0, 1, 1);
        var (positions, colors, triangles) = Lay(mesh, parts: 0b101, [red, blue]);

        Assert.Equal(6, triangles.Length);
        int[] expected = [.. mesh.GetTriangles(0), .. mesh.GetTriangles(2)];
        for (int i = 0; i < triangles.Length; i++)
        {
            Assert.Equal(mesh.Vertices[expected[i]], positions[triangles[i]]);
            Assert.Equal(i < 3 ? red : blue, colors[triangles[i]]);
        }
        // The shared corners are copied once per part, so neither part's colour bleeds into the other.
        Assert.Equal(6, positions.Length);
        Assert.DoesNotContain(new Vector3(2, 2, 2), positions);
    }

    [Fact]
    public void TheMeshsOwnVertexColours_AreKept_UnderThePartsTint()
    {
        var mesh = ThreeParts();
        mesh.Colors = [.. Enumerable.Repeat(new EngineColor(0.5f, 1f, 1f), 5)];
        var (_, colors, triangles) = Lay(mesh, parts: 0b1, [new Vector4(1, 0.5f, 1, 1)]);
        // Colours multiply per channel: (0.5, 1, 1) under the tint (1, 0.5, 1) gives (0.5, 0.5,
        // 1), with alpha staying 1.
        Assert.All(triangles, t => Assert.Equal(new Vector4(0.5f, 0.5f, 1, 1), colors[t]));
    }

    [Fact]
    public void WithoutTints_ThePieceKeepsTheMeshsOwnColours_OrWhite()
    {
        // Skinned pieces take their parts' colours as uniforms: their vertices carry the mesh's colours only.
        var mesh = ThreeParts();
        var untinted = Lay(mesh, parts: 0b1, []);
        Assert.All(untinted.Colors, c => Assert.Equal(Vector4.One, c));
        mesh.Colors = [.. Enumerable.Repeat(new EngineColor(0.5f, 0.25f, 1f), 5)];
        var own = Lay(mesh, parts: 0b101, []);
        // Two parts are chosen with no tints at all, so Fill must not look up a colour for either.
        Assert.All(own.Colors, c => Assert.Equal(new Vector4(0.5f, 0.25f, 1f, 1f), c));
    }
}
