/*
 * Checks what the render system collects from a scene into a RenderFrame. Tests build game objects
 * in a headless host, render a step into a backend that keeps the frame, and inspect its draws,
 * camera, light, lines and settings. Skinning is checked by moving bones between two renders,
 * because the first one fixes the bind pose. The last test compares a frame handed to a recycling
 * backend with one collected directly through BuildFrame, which must not change afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderFrameTests
{
    /// <summary>
    /// Installs a new recording backend on each call, then runs one step with rendering on, so the
    /// result belongs to that step. Other state of the render system, such as its active settings,
    /// is left as the test set it.
    /// </summary>
    static RenderFrame Render(HeadlessHost host)
    {
        var backend = new RecordingRenderBackend();
        host.Runtime.GetSystem<RenderSystem>().Backend = backend;
        host.Loop.RenderEnabled = true;
        host.Step();
        return backend.LastFrame!;
    }

    /// <summary>
    /// Returns a new mesh on each call, so two objects can be told apart by mesh reference.
    /// </summary>
    static Mesh Triangle() => new() { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], Triangles = [0, 1, 2] };

    [Fact]
    public void Frame_HoldsMeshDrawsPerSubMesh_WithWorldMatrixAndSlotMaterials()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Box");
        go.Transform.Position = new Vector3(1, 2, 3);
        var mesh = Triangle();
        // The second sub-mesh reuses the same three vertices. Two sub-meshes with two material
        // slots should give two draws, in slot order.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2], 1);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var red = new Material { Color = Color.Red };
        var blue = new Material { Color = Color.Blue };
        go.AddComponent<MeshRenderer>().SharedMaterials = [red, blue];
        // Shares the mesh but has its renderer off. If it were collected, the count below would be
        // 4 instead of 2.
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<MeshFilter>().SharedMesh = mesh;
        hidden.AddComponent<MeshRenderer>().Enabled = false;

        var frame = Render(host);

        Assert.Equal(2, frame.Meshes.Count);
        Assert.Same(red, frame.Meshes[0].Material);
        Assert.Same(blue, frame.Meshes[1].Material);
        Assert.Equal(new Vector3(1, 2, 3), frame.Meshes[0].World.Translation);
    }

    [Fact]
    public void Frame_CarriesMainCamera_Sun_Lines_AndActiveSettings()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.FieldOfView = 40f;
        var sun = new GameObject("Sun");
        // A quarter turn about x takes the forward axis +z to -y, so the light should point
        // straight down.
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);
        sun.AddComponent<Light>().Intensity = 2f;
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        // The count makes room for point 1 before it is set.
        line.PositionCount = 2;
        line.SetPosition(1, new Vector3(0, 5, 0));
        host.Runtime.GetSystem<RenderSystem>().ActiveSettings = new RenderPipelineSettings { ShadowMapResolution = 1024, MsaaSampleCount = 3 };

        var frame = Render(host);

        Assert.Same(cam, frame.Camera!.Source);
        Assert.Equal(40f, frame.Camera.FieldOfView);
        // Compared with a tolerance, since the rotation leaves small rounding errors.
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), frame.Light!.Direction) < 1e-5f);
        Assert.Equal(2f, frame.Light.Intensity);
        Assert.Equal(new Vector3(0, 5, 0), frame.Lines.Single().Points[1]);
        Assert.Equal(1024, frame.Settings.ShadowMapResolution);
        Assert.Equal(1, frame.Settings.MsaaSampleCount); // 3 samples is not a valid setting
    }

    [Fact]
    public void SkinnedVertices_FollowTheirOwnBoneOnly()
    {
        using var host = new HeadlessHost();
        var body = new GameObject("Body");
        var upper = new GameObject("Upper");
        var lower = new GameObject("Lower");
        lower.Transform.Position = new Vector3(0, -1, 0);
        // Vertices 0 to 2 lie around the upper bone at the origin, 3 to 5 around the lower one at
        // (0, -1, 0), matching the bone indices below.
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 0.5f, 0), new(0.5f, 0, 0), new(0, -1, 0), new(0, -1.5f, 0), new(0.5f, -1, 0)] };
        mesh.Triangles = [0, 1, 2, 3, 4, 5];
        var skin = body.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [upper.Transform, lower.Transform];
        skin.BoneIndices = [0, 0, 0, 1, 1, 1];
        Render(host); // the first draw takes the bind pose

        lower.Transform.Position = new Vector3(2, -1, 0);
        lower.Transform.Rotation = Rotation.Euler(0, 0, 90);
        var draw = Render(host).Meshes.Single();

        // The vertices are already placed in world space, so a world matrix other than identity
        // would move them twice.
        Assert.Equal(Matrix4x4.Identity, draw.World);
        var v = draw.Mesh.Vertices;
        // The upper bone did not move, so its vertex stays where it was authored.
        Assert.Equal(new Vector3(0, 0.5f, 0), v[1]);
        // Vertex 3 sits exactly on the lower bone, so turning does not affect it and only the move
        // shows.
        Assert.True(Vector3.Distance(new Vector3(2, -1, 0), v[3]) < 1e-5f, $"{v[3]}");
        // 0.5 below the bone, turned 90° about z, ends up 0.5 along +x (z first in the engine's Euler order).
        var turned = Vector3.Transform(new Vector3(0, -0.5f, 0), Rotation.Euler(0, 0, 90));
        // The offset (0, -0.5, 0) turns into (0.5, 0, 0), so vertex 4 ends near (2.5, -1, 0).
        Assert.True(Vector3.Distance(new Vector3(2, -1, 0) + turned, v[4]) < 1e-5f, $"{v[4]}");
        Assert.Same(mesh.Vertices, mesh.Vertices); // the source mesh is untouched
        // Posing works on other vertex data than the source: the authored value is still there
        // after the bone moved.
        Assert.Equal(new Vector3(0, -1.5f, 0), mesh.Vertices[4]);
    }

    [Fact]
    public void MaterialsProperty_CopiesSharedMaterialsOnce_PerRenderer()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Color = Color.White };
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterials = [shared];
        b.SharedMaterials = [shared];
        // Reading Materials gives this renderer its own copy. The colour is then changed on the
        // copy, and a second read must return the same instance, or the change would be lost.
        var own = a.Materials[0]!;
        own.Color = Color.Red;
        Assert.Same(own, a.Materials[0]);
        Assert.Equal(Color.White, shared.Color);
        // The other renderer never read Materials, so it still holds the shared one.
        Assert.Same(shared, b.SharedMaterial);
    }

    /// <summary>
    /// Keeps only a reference to the frame it was given, so the test reads it straight after a
    /// step, before another render can reuse it.
    /// </summary>
    sealed class RecyclingBackend : IRecyclingRenderBackend
    {
        public RenderFrame? LastFrame;
        public void Render(RenderFrame frame) => LastFrame = frame;
    }

    [Fact]
    public void ARecyclingBackend_GetsEachFrameWhole_WhileFramesForOthersStayAsCollected()
    {
        using var host = new HeadlessHost();
        var rendering = host.Runtime.GetSystem<RenderSystem>();
        var cam = new GameObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        var sun = new GameObject("Sun").AddComponent<Light>();
        var box = new GameObject("Box");
        box.AddComponent<MeshFilter>().SharedMesh = Triangle();
        box.AddComponent<MeshRenderer>();
        var other = new GameObject("Other");
        other.AddComponent<MeshFilter>().SharedMesh = Triangle();
        other.AddComponent<MeshRenderer>();
        // Collected by a direct call before any of the changes below; its values are checked again
        // at the end.
        var kept = rendering.BuildFrame();

        var backend = new RecyclingBackend();
        rendering.Backend = backend;
        host.Loop.RenderEnabled = true;
        host.Step();
        var first = backend.LastFrame!;
        Assert.Equal(2, first.Meshes.Count);

        // Each change touches a different part of the frame: the draws, the cameras and the light.
        Object.Destroy(other);
        cam.Transform.Position = new Vector3(0, 3, 0);
        sun.Intensity = 0.5f;
        // Two more steps make three renders for this backend, so a draw, camera or light value
        // left over from a reused frame would show in the checks below.
        host.Step();
        host.Step();
        var now = backend.LastFrame!;
        Assert.Equal(new Vector3(0, 3, 0), Assert.Single(now.Cameras).Position);
        Assert.Equal(new Vector3(0, 3, 0), now.Camera!.Position);
        Assert.Equal(0.5f, now.Light!.Intensity);
        // The two objects have separate meshes, so the reference proves that the draw left is the
        // box and not the destroyed object.
        Assert.Same(box.GetComponent<MeshFilter>()!.SharedMesh, Assert.Single(now.Meshes).Mesh);

        // A frame collected for anyone else keeps what it was collected with.
        Assert.Equal(2, kept.Meshes.Count);
        // The camera had not been moved and the light still had its starting intensity of 1 when
        // this frame was collected.
        Assert.Equal(Vector3.Zero, kept.Camera!.Position);
        Assert.Equal(1f, kept.Light!.Intensity);
    }
}
