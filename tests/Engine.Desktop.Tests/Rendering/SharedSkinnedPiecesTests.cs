using System.Numerics;
using Engine.Core;
using Engine.Desktop.Hosting;
using Engine.Desktop.Rendering;
using Engine.Desktop.Tests.Support;
using Engine.Hosting;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>
/// A crowd of skinned renderers of one mesh, as spawned from one template: one upload on the GPU for all of them,
/// rebuilt once when the mesh changes, kept while any of them draws and freed with the last one or the mesh.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public class SharedSkinnedPiecesTests
{
    /// <summary>Runs an action before the given frames; stops after the last one.</summary>
    sealed class Script(SortedDictionary<int, Action> steps) : IFrameDriver
    {
        readonly int last = steps.Keys.Max();

        public FrameInput? NextFrame(int frame, FrameInput measured)
        {
            if (frame > last) return null;
            if (steps.TryGetValue(frame, out var step)) step();
            return measured with { FrameTime = 1f / 60f };
        }
    }

    // Unused pieces are let go a few seconds of drawn frames after their last draw.
    const int LongEnoughToEvict = 260;

    [DisplayFact]
    public void RenderersOfOneMesh_ShareOneUpload_UntilTheLastOfThemOrTheMeshIsGone()
    {
        using var data = new TempDataFolder();
        var headless = new HeadlessHost(new ApplicationInfo { PersistentDataPath = data });
        var renderer = new RaylibRenderer(AppContext.BaseDirectory, headless.Runtime.Log);
        headless.Runtime.GetSystem<RenderSystem>().Backend = renderer;

        var mesh = TwoBoxes();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1f, -12f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        var crowd = Enumerable.Range(0, 20).Select(i => Body(mesh, new Vector3(i % 5 - 2f, i / 5 - 1.5f, 0f), [0, 1])).ToList();
        // The same mesh with its parts on the other bones: another piece of its own.
        _ = Body(mesh, new Vector3(3f, 2f, 0f), [1, 0]);

        var seen = new Dictionary<string, (GpuMeshUse Use, int Windings)>();
        void Look(string when) => seen[when] = (renderer.MeshUse, renderer.Meshes!.WindingCount);
        const int fewer = 5 + LongEnoughToEvict, lastGone = fewer + LongEnoughToEvict;
        var steps = new SortedDictionary<int, Action>
        {
            [3] = () =>
            {
                Look("spawned");
                // The mesh's vertices move: a new version for all its users.
                mesh.Vertices = mesh.Vertices.Select(v => v * 1.1f).ToArray();
            },
            [4] = () => Look("changed"),
            [5] = () => { foreach (var body in crowd.Skip(1)) Object.Destroy(body); },
            [fewer] = () => { Look("one left"); Object.Destroy(crowd[0]); },
            [lastGone] = () => { Look("last gone"); Object.Destroy(mesh); },
            [lastGone + LongEnoughToEvict] = () => Look("mesh gone"),
        };
        var host = new RaylibHost(headless.Runtime, new DesktopHostOptions { WindowWidth = 270, WindowHeight = 480, FollowFocus = false }) { Renderer = renderer };
        try { host.Run(new Script(steps)); }
        finally { host.Dispose(); }
        Skip.If(renderer.FramesDrawn == 0, "the window could not be opened");
        Skip.If(renderer.MaxSkinMatrices == 0, "the skinned shaders do not compile here");

        // Twenty renderers and one laid out otherwise: two pieces, each uploaded once.
        var spawned = seen["spawned"].Use;
        Assert.Equal((2, 2), (spawned.Pieces, spawned.Uploads));
        // A changed mesh: each piece uploaded again once, for all of its users at the same time.
        Assert.Equal((2, 4), (seen["changed"].Use.Pieces, seen["changed"].Use.Uploads));
        // Nineteen of the twenty destroyed: the one left still draws with the same upload.
        Assert.Equal((2, 4), (seen["one left"].Use.Pieces, seen["one left"].Use.Uploads));
        Assert.Equal(spawned.ResidentBytes, seen["one left"].Use.ResidentBytes);
        // The last of them gone: its piece is freed; the other layout's stays.
        Assert.Equal((1, 4), (seen["last gone"].Use.Pieces, seen["last gone"].Use.Uploads));
        // The mesh destroyed: nothing of it is kept, its windings neither.
        Assert.Equal(1, seen["last gone"].Windings);
        Assert.Equal((0, 0), (seen["mesh gone"].Use.Pieces, seen["mesh gone"].Windings));
    }

    [DisplayFact]
    public void AShadowCasterMesh_IsUploadedOnceForTheCrowd_AndFreedAfterTheLastOfIt()
    {
        using var data = new TempDataFolder();
        var headless = new HeadlessHost(new ApplicationInfo { PersistentDataPath = data });
        var renderer = new RaylibRenderer(AppContext.BaseDirectory, headless.Runtime.Log);
        headless.Runtime.GetSystem<RenderSystem>().Backend = renderer;

        var mesh = TwoBoxes();
        // The same boxes in one sub-mesh, as a coarse caster comes.
        var caster = new Mesh { Name = "Caster", Vertices = mesh.Vertices, Normals = mesh.Normals, BindPoses = mesh.BindPoses };
        caster.Triangles = [.. mesh.GetTriangles(0), .. mesh.GetTriangles(1)];
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1f, -12f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)), Vector3.UnitY);
        sun.AddComponent<Light>().Shadows = LightShadows.Soft;
        var crowd = Enumerable.Range(0, 20).Select(i => Body(mesh, new Vector3(i % 5 - 2f, i / 5 - 1.5f, 0f), [0, 1])).ToList();
        foreach (var body in crowd)
        {
            var skin = body.GetComponent<SkinnedMeshRenderer>()!;
            skin.ShadowCasterMesh = caster;
            skin.ShadowCasterBoneIndices = [.. skin.BoneIndices];
        }

        var seen = new Dictionary<string, GpuMeshUse>();
        const int fewer = 4 + LongEnoughToEvict, lastGone = fewer + LongEnoughToEvict;
        var steps = new SortedDictionary<int, Action>
        {
            [3] = () => seen["spawned"] = renderer.MeshUse,
            [4] = () => { foreach (var body in crowd.Skip(1)) Object.Destroy(body); },
            [fewer] = () => { seen["one left"] = renderer.MeshUse; Object.Destroy(crowd[0]); },
            [lastGone] = () => seen["last gone"] = renderer.MeshUse,
        };
        var host = new RaylibHost(headless.Runtime, new DesktopHostOptions { WindowWidth = 270, WindowHeight = 480, FollowFocus = false }) { Renderer = renderer };
        try { host.Run(new Script(steps)); }
        finally { host.Dispose(); }
        Skip.If(renderer.FramesDrawn == 0, "the window could not be opened");
        Skip.If(renderer.MaxSkinMatrices == 0, "the skinned shaders do not compile here");

        // The visible piece and the caster's, each uploaded once for all twenty, kept while one of them draws.
        Assert.Equal((2, 2), (seen["spawned"].Pieces, seen["spawned"].Uploads));
        Assert.Equal((2, 2), (seen["one left"].Pieces, seen["one left"].Uploads));
        Assert.Equal((0, 2), (seen["last gone"].Pieces, seen["last gone"].Uploads));
    }

    /// <summary>A body with two bones, each carrying one of the mesh's boxes (which box follows which bone given).</summary>
    static GameObject Body(Mesh mesh, Vector3 position, int[] boneOfPart)
    {
        var body = new GameObject("Body");
        body.Transform.Position = position;
        var bones = new Transform[2];
        for (int b = 0; b < 2; b++)
        {
            var bone = new GameObject($"Bone {b}");
            bone.Transform.SetParent(body.Transform, worldPositionStays: false);
            bone.Transform.LocalPosition = new Vector3(0f, b * 0.5f, 0f);
            bones[b] = bone.Transform;
        }
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = bones;
        // Each renderer has its own array, as a clone of a template has.
        skin.BoneIndices = [.. Enumerable.Repeat(boneOfPart[0], 24), .. Enumerable.Repeat(boneOfPart[1], 24)];
        skin.SharedMaterials = [new Material { Color = new EngineColor(0.9f, 0.3f, 0.2f) }, new Material { Color = new EngineColor(0.2f, 0.4f, 0.9f) }];
        return body;
    }

    /// <summary>Two closed boxes as two sub-meshes, in their bones' space (bind poses at the origin).</summary>
    static Mesh TwoBoxes()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var mesh = new Mesh { Name = "Two boxes" };
        var parts = new List<int[]>();
        for (int part = 0; part < 2; part++)
        {
            var triangles = new List<int>();
            foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                int first = vertices.Count;
                foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    vertices.Add((n + u * su + v * sv) * 0.2f);
                    normals.Add(n);
                }
                triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            }
            parts.Add([.. triangles]);
        }
        mesh.Vertices = [.. vertices];
        mesh.Normals = [.. normals];
        mesh.SubMeshCount = 2;
        for (int part = 0; part < 2; part++) mesh.SetTriangles(parts[part], part);
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        return mesh;
    }
}
