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
/// A skinned mesh placed by the vertex shader must look as it does resolved on the CPU (the path for GPUs without
/// the skinned shaders): the same pose, colours, lighting and shadows, in the window.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public class SkinnedDrawTests
{
    sealed class Frames(int count) : IFrameDriver
    {
        public FrameInput? NextFrame(int frame, FrameInput measured) => frame > count ? null : measured with { FrameTime = 1f / 60f };
    }

    const int Width = 270, Height = 480;

    [DisplayFact]
    public void ASkinnedMeshPlacedOnTheGpu_LooksAsItDoesPlacedOnTheCpu()
    {
        using var folder = new TempDataFolder();
        var (gpu, gpuFrame, _) = Draw(gpuSkinning: true, Path.Combine(folder, "gpu.png"));
        var (cpu, cpuFrame, _) = Draw(gpuSkinning: false, Path.Combine(folder, "cpu.png"));

        // Each path is the one asked for: the bind-pose mesh with the bones' matrices, or vertices resolved here.
        Assert.All(gpuFrame.Meshes.Where(d => d.Mesh.Name == "Skinned"), d => Assert.NotNull(d.Skin));
        Assert.All(cpuFrame.Meshes, d => Assert.Null(d.Skin));
        Assert.Contains(cpuFrame.Meshes, d => d.Mesh.Name == "Skinned (Skinned)");

        int differing = 0, bodyPixels = 0, worst = 0;
        var background = cpu.GetPixel(2, Height - 3);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                EngineColor a = gpu.GetPixel(x, y), b = cpu.GetPixel(x, y);
                int d = (int)MathF.Round(255f * MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B))));
                worst = Math.Max(worst, d);
                if (d > 8) differing++;
                if (Distance(b, background) > 0.1f) bodyPixels++;
            }
        // The scene shows something besides the sky, and rounding of the vertex colours is all that may differ.
        Assert.True(bodyPixels > Width * Height / 20, $"only {bodyPixels} pixels differ from the sky");
        Assert.True(differing <= Width * Height / 2000, $"{differing} pixels differ by more than 8 of 255 (worst {worst})");
    }

    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShadowCasterMesh_IsDrawnIntoTheShadowMap_AndNotSeen(bool gpuSkinning)
    {
        using var folder = new TempDataFolder();
        var (plain, _, plainShadow) = Draw(gpuSkinning, Path.Combine(folder, "plain.png"));
        var (cast, _, castShadow) = Draw(gpuSkinning, Path.Combine(folder, "cast.png"), withCaster: true);

        // The floor's 12 triangles, then the body's two boxes and quad, or the caster's one box in their place.
        Assert.Equal(12 + 12 + 12 + 2, plainShadow);
        Assert.Equal(12 + 12, castShadow);
        // The caster floats above the body, where the camera sees only sky: the upper part of the picture is the
        // same with it, and its shadow falls on the floor in place of the body's.
        int above = 0, below = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Distance(plain.GetPixel(x, y), cast.GetPixel(x, y)) > 0.05f)
                {
                    if (y >= Height * 3 / 4) above++;
                    else below++;
                }
        Assert.Equal(0, above);
        Assert.True(below > 50, $"only {below} pixels of the shadow moved");
    }

    static float Distance(EngineColor a, EngineColor b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    static (Texture2D Picture, RenderFrame Frame, int ShadowTriangles) Draw(bool gpuSkinning, string shot, bool withCaster = false)
    {
        using var data = new TempDataFolder();
        // The window host shuts the runtime down itself: the headless host is never disposed.
        var headless = new HeadlessHost(new ApplicationInfo { PersistentDataPath = data });
        var rendering = headless.Runtime.GetSystem<RenderSystem>();
        var skin = BuildScene();
        if (withCaster)
        {
            // One box on the first bone, two units above the body.
            var box = Box(new Vector3(0.8f, 0.8f, 0.8f), new Vector3(0f, 2.2f, 0f));
            skin.ShadowCasterMesh = new Mesh { Name = "Caster", Vertices = box.Vertices, Normals = box.Normals, Triangles = box.Triangles, BindPoses = skin.SharedMesh!.BindPoses };
            skin.ShadowCasterBoneIndices = new int[box.VertexCount];
        }
        var renderer = new RaylibRenderer(AppContext.BaseDirectory, headless.Runtime.Log) { GpuSkinning = gpuSkinning };
        rendering.Backend = renderer;
        var options = new DesktopHostOptions { WindowWidth = Width, WindowHeight = Height, FollowFocus = false, Screenshots = new Dictionary<int, string> { [3] = shot } };
        var host = new RaylibHost(headless.Runtime, options) { Renderer = renderer };
        try { host.Run(new Frames(3)); }
        finally { host.Dispose(); }
        Skip.IfNot(File.Exists(shot), "the window could not be opened");
        return (Texture2D.FromPng(File.ReadAllBytes(shot)), rendering.LastFrame!, renderer.ShadowTriangles);
    }

    /// <summary>Two bones, each with a box of its own colour, one of them turned and moved; a quad on the second; a floor under them.</summary>
    static SkinnedMeshRenderer BuildScene()
    {
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 1.5f, -6f);
        camera.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, -0.2f, 1f), Vector3.UnitY);
        camera.AddComponent<Camera>().FieldOfView = 50f;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, 0.5f)), Vector3.UnitY);
        sun.AddComponent<Light>().Shadows = LightShadows.Soft;

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -1.2f, 0f);
        floor.AddComponent<MeshFilter>().SharedMesh = Box(new Vector3(8f, 0.2f, 8f), Vector3.Zero);
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = new EngineColor(0.6f, 0.8f, 0.5f) };

        var body = new GameObject("Body");
        var upper = new GameObject("Upper");
        var lower = new GameObject("Lower");
        upper.Transform.Position = new Vector3(-0.6f, 0.3f, 0f);
        upper.Transform.Rotation = Rotation.Euler(0f, 30f, 10f);
        lower.Transform.Position = new Vector3(0.8f, -0.2f, 0.3f);
        lower.Transform.Rotation = Rotation.Euler(40f, -20f, 75f);

        var a = Box(new Vector3(0.8f, 1.2f, 0.6f), Vector3.Zero);
        var b = Box(new Vector3(0.5f, 1.0f, 0.5f), new Vector3(0f, -0.3f, 0f));
        Vector3[] quad = [new(-0.3f, 0.4f, -0.3f), new(0.3f, 0.4f, -0.3f), new(0.3f, 0.9f, -0.3f), new(-0.3f, 0.9f, -0.3f)];
        var mesh = new Mesh { Name = "Skinned" };
        mesh.Vertices = [.. a.Vertices, .. b.Vertices, .. quad];
        mesh.Normals = [.. a.Normals, .. b.Normals, .. Enumerable.Repeat(-Vector3.UnitZ, 4)];
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(a.Triangles, 0);
        mesh.SetTriangles(b.Triangles.Select(i => i + 24).ToArray(), 1);
        mesh.SetTriangles([48, 50, 49, 48, 51, 50], 2);
        // Bones at the origin in the bind pose: the mesh is authored in each bone's own space.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [upper.Transform, lower.Transform];
        skin.BoneIndices = [.. Enumerable.Repeat(0, 24), .. Enumerable.Repeat(1, 28)];
        skin.SharedMaterials =
        [
            new Material { Color = new EngineColor(0.9f, 0.3f, 0.2f) },
            new Material { Color = new EngineColor(0.2f, 0.4f, 0.9f) },
            new Material("Unlit") { Color = new EngineColor(1f, 0.9f, 0.2f) },
        ];
        return skin;
    }

    /// <summary>A box of the given size around centre: 24 vertices (flat faces), outward normals.</summary>
    static Mesh Box(Vector3 size, Vector3 centre)
    {
        var h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int first = vertices.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add(centre + (n + u * su + v * sv) * h);
                normals.Add(n);
            }
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        var mesh = new Mesh { Vertices = [.. vertices], Normals = [.. normals] };
        mesh.Triangles = [.. triangles];
        return mesh;
    }
}
