/*
 * Covers the files that rendering loads and writes: meshes as JSON text or compact bytes,
 * materials found through Resources, and encoded PNG pictures. The usual pattern is to write a
 * value, read it back and compare. The refusal tests damage one thing at a time and check that the
 * error names the file, the fault or both. Bad mesh data throws from the reader, while a bad
 * material gives null and a logged error.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Assets;
using Engine.Templates;

namespace Engine.Tests.Rendering;

public class RenderAssetTests
{
    [Fact]
    public void AMesh_SurvivesTheFileRoundTrip_WithSubMeshesAndBindPoses()
    {
        var mesh = TwoQuads();
        // Both forms go through the same assertions, so a field that only one writer or reader
        // handles fails here.
        foreach (var copy in new[] { MeshFile.Read(MeshFile.Write(mesh), "Two.mesh"), MeshFile.Read(MeshFile.WriteCompact(mesh), "Two.mesh") })
        {
            Assert.Equal("Two", copy.Name);
            Assert.Equal(mesh.Vertices, copy.Vertices);
            Assert.Equal(mesh.Normals, copy.Normals);
            Assert.Equal(mesh.Uv, copy.Uv);
            Assert.Equal(mesh.Colors, copy.Colors);
            Assert.Equal(2, copy.SubMeshCount);
            Assert.Equal([0, 2, 1], copy.GetTriangles(0));
            Assert.Equal([1, 2, 3], copy.GetTriangles(1));
            Assert.Equal(mesh.BindPoses, copy.BindPoses);
            Assert.Equal(mesh.Bounds, copy.Bounds);
        }
        // The loader takes either form by its first bytes: JSON text (hand-written) or the compact form (built).
        Assert.Equal(mesh.Vertices, MeshFile.Read(System.Text.Encoding.UTF8.GetBytes(MeshFile.Write(mesh)), "Two.mesh").Vertices);
    }

    [Fact]
    public void ABrokenCompactMeshFile_IsRefusedWithItsNameAndFault_WhereverItIsCut()
    {
        var bytes = MeshFile.WriteCompact(TwoQuads());
        // Each length from 8 up to one byte short of the whole is tried, so the cut falls inside
        // every later field as well as between fields. Each must end in InvalidDataException, not
        // in a range error from reading past the end.
        for (int length = 8; length < bytes.Length; length++)
        {
            var error = Assert.Throws<InvalidDataException>(() => MeshFile.Read(bytes[..length], "Meshes/Cut.mesh"));
            Assert.Contains("Meshes/Cut.mesh: not a mesh file", error.Message);
        }
        // One extra byte is enough: the reader must end exactly where the data does.
        var longer = bytes.Concat(new byte[] { 0 }).ToArray();
        Assert.Contains("bytes after the last bind pose", Assert.Throws<InvalidDataException>(() => MeshFile.Read(longer, "Meshes/Long.mesh")).Message);
        // Clone first, so that only the copy is damaged. The index sits 72 bytes before the end (4
        // + 64 + 4), and the second triangle turns from 1, 2, 3 into 1, 2, 9 with only vertices 0
        // to 3 present.
        var badIndex = (byte[])bytes.Clone();
        // The last index of the second sub-mesh, just before the bind poses (count 4 B, one pose 64 B).
        BitConverter.GetBytes(9).CopyTo(badIndex, badIndex.Length - 4 - 64 - 4);
        Assert.Contains("outside the 4 vertices", Assert.Throws<InvalidDataException>(() => MeshFile.Read(badIndex, "Meshes/Bad.mesh")).Message);
    }

    /// <summary>
    /// Four corners of a unit square shared by two triangles, one per sub-mesh. Every field the
    /// round trip compares is filled, with different colours per vertex, so that a dropped or
    /// reordered value shows.
    /// </summary>
    static Mesh TwoQuads()
    {
        var mesh = new Mesh { Name = "Two" };
        mesh.Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)];
        mesh.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        // The count is raised before sub-mesh 1 is filled.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 2, 1], 0);
        mesh.SetTriangles([1, 2, 3], 1);
        mesh.BindPoses = [Matrix4x4.CreateTranslation(0, -1, 0)];
        mesh.Colors = [new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1), new Color(1, 1, 1, 0.5f)];
        // Bounds come from the vertices, so this follows their assignment.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// One fault per case: two numbers cannot form a group of three, index 3 is one past vertices 0
    /// to 2, and two normals are given for a single vertex.
    /// </summary>
    [Theory]
    [InlineData("not json", "not a mesh file")]
    [InlineData("""{ "vertices": [0, 0] }""", "groups of 3")]
    [InlineData("""{ "vertices": [0,0,0, 1,0,0, 0,1,0], "subMeshes": [[0, 1, 3]] }""", "outside the 3 vertices")]
    [InlineData("""{ "vertices": [0,0,0], "normals": [0,0,1, 0,1,0] }""", "one per vertex")]
    public void ABrokenMeshFile_IsRefusedWithItsNameAndFault(string json, string fault)
    {
        var error = Assert.Throws<InvalidDataException>(() => MeshFile.Read(json, "Meshes/Bad.mesh"));
        Assert.Contains("Meshes/Bad.mesh", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void Materials_LoadThroughTheResources_AndABadColourNamesTheFile()
    {
        using var host = new HeadlessHost();
        // A fresh folder name per run keeps parallel or earlier runs from sharing files.
        var root = Path.Combine(Path.GetTempPath(), "pullapart-mat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Materials"));
        try
        {
            // The root and the registration come before the loads, which look up paths below that
            // root without the .mat extension.
            Resources.Root = root;
            RenderAssets.Register();
            File.WriteAllText(Path.Combine(root, "Materials", "Skin.mat"), MaterialFile.Write(new Material("Unlit") { Name = "Skin", Color = new Color(1, 0.5f, 0, 1) }));
            File.WriteAllText(Path.Combine(root, "Materials", "Bad.mat"), """{ "color": "orange" }""");

            var skin = Resources.Load<Material>("Materials/Skin");
            Assert.NotNull(skin);
            Assert.Equal("Unlit", skin.ShaderName);
            // The tolerance leaves room for rounding of the colour in the file.
            Assert.Equal(0.5f, skin.Color.G, 0.01f);

            // A file that cannot be read gives null instead of throwing, so the log entry is the
            // only place that tells which file failed.
            Assert.Null(Resources.Load<Material>("Materials/Bad"));
            Assert.Contains(host.Log.Recent, e => e.Type == LogType.Error && e.Message.Contains("Materials/Bad.mat"));
        }
        finally
        {
            // Runs when an assertion fails too, so no folder is left behind.
            Directory.Delete(root, recursive: true);
        }
    }
}

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 9)]
    public void AnEncodedPicture_DecodesToTheSamePixels(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        // The seed depends on the size, so each case gets its own bytes and repeats them on each
        // run.
        new Random(width * 31 + height).NextBytes(rgba);
        var (w, h, decoded) = PngDecoder.Decode(PngEncoder.Encode(width, height, rgba));
        Assert.Equal((width, height), (w, h));
        // The encoder takes rows from the top, textures keep them from the bottom.
        int stride = width * 4;
        // In the 3 by 2 case, row 0 of the input is compared with row 1 of the decoded picture.
        for (int y = 0; y < height; y++)
            Assert.Equal(rgba.AsSpan(y * stride, stride).ToArray(), decoded.AsSpan((height - 1 - y) * stride, stride).ToArray());
    }

    /// <summary>
    /// A 2 by 2 RGBA picture needs 2 * 2 * 4 = 16 bytes; 15 is one short.
    /// </summary>
    [Fact]
    public void TheWrongNumberOfBytes_IsRefused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
}
