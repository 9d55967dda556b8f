/*
 * Assembles the camera scene in memory and returns its root objects, which Run passes on to Write.
 * The camera object carries the controller and the driver, and the driver refers to the subjects'
 * parent, a separate root. Materials are loaded on the way, so the resources root must be set and
 * the render assets registered first. The sphere meshes are not made here: they come from the
 * authoring steps that Write applies before it stores the scene.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Templates;
using Vorlan;

namespace AuthoringTool;

/// <summary>
/// Sandbox/camera: moving points and spheres framed by the fitting cameras in turn, a tube rail beneath them and
/// a frosted-glass panel that shows the captured screen texture.
/// </summary>
static partial class SandboxScenes
{
    static IReadOnlyList<GameObject> BuildCamera()
    {
        // The view direction falls 0.35 for each unit forward: from y 6 at z -16 it passes y 0.4
        // at z 0, where the subjects are gathered.
        var cameraObject = MainCamera(new Vector3(0f, 6f, -16f), Rotation.LookRotation(new Vector3(0f, -0.35f, 1f)), new Color(0.55f, 0.66f, 0.78f));
        var camera = cameraObject.GetComponent<Engine.Rendering.Camera>()!;
        cameraObject.AddComponent<MyRenderPassFeature>();
        var body = cameraObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        body.Drag = 1f;
        body.AngularDrag = 2f;
        cameraObject.AddComponent<SphereCollider>().Radius = 0.3f;
        var physic = cameraObject.AddComponent<PhysicCameraController>();
        physic.rigidbody = body;
        physic.camera = camera;
        physic.positionPid = new PidSettings(6f, 0.2f, 4f);
        physic.rotationPid = new PidSettings(8f, 0.1f, 3f);

        var subjects = Detached("Subjects");
        // The driver and the controller must hold the same camera, and the driver's subjects
        // belong to another root, so that root has to be in the returned list for the reference to
        // stay within the scene.
        var driver = cameraObject.AddComponent<CameraSandbox>();
        driver.camera = camera;
        driver.physicCamera = physic;
        driver.subjects = subjects.Transform;

        var pointMesh = SphereMesh(0.15f);
        var pointMaterial = Load<Material>("Sandbox/Materials/Point");
        // Each tuple is centre, amplitude and speed. The centre is also the stored local position,
        // so a point sits at the middle of its orbit until the orbiter moves it.
        var points = new[]
        {
            (new Vector3(-5f, 1.5f, 0f), new Vector3(1.5f, 1f, 1f), new Vector3(0.6f, 0.9f, 0.4f)),
            (new Vector3(5f, 2f, 1f), new Vector3(1f, 1.5f, 1f), new Vector3(0.5f, 0.7f, 0.8f)),
            (new Vector3(0f, 5f, 2f), new Vector3(2.5f, 1f, 1f), new Vector3(0.3f, 0.6f, 0.5f)),
            (new Vector3(0f, 0.5f, -1f), new Vector3(3f, 0.3f, 1f), new Vector3(0.4f, 1.3f, 0.6f)),
        };
        for (int i = 0; i < points.Length; i++)
        {
            var point = Detached($"Point {i}", subjects.Transform, points[i].Item1);
            point.AddComponent<MeshFilter>().SharedMesh = pointMesh;
            point.AddComponent<MeshRenderer>().SharedMaterial = pointMaterial;
            Orbit(point, points[i].Item1, points[i].Item2, points[i].Item3, i);
        }
        var spheres = new[]
        {
            ("Coral", 1f, new Vector3(-2.5f, 2.5f, 0f), new Vector3(2f, 1.2f, 1.5f)),
            ("Teal", 0.7f, new Vector3(2.5f, 3.5f, 0f), new Vector3(1.5f, 1.5f, 1f)),
            ("Sun", 0.5f, new Vector3(0f, 2f, 3f), new Vector3(3f, 1f, 0.5f)),
        };
        // The index spreads the motions apart: sphere 0 gets speed (0.45, 0.8, 0.35) and phase 0,
        // sphere 2 gets (0.85, 0.5, 0.35) and phase 3.4. A height of zero leaves only the round
        // ends of the capsule, which makes it a sphere.
        for (int i = 0; i < spheres.Length; i++)
        {
            var (name, radius, centre, amplitude) = spheres[i];
            var sphere = Detached($"Sphere {name}", subjects.Transform, centre);
            var capsule = sphere.AddComponent<CapsuleRenderer>();
            capsule.radius = radius;
            capsule.height = 0f;
            capsule.div = 16;
            capsule.material = Load<Material>("Sandbox/Materials/" + name);
            Orbit(sphere, centre, amplitude, new Vector3(0.45f + 0.2f * i, 0.8f - 0.15f * i, 0.35f), i * 1.7f);
        }

        FrostedPanel(cameraObject);
        return new[] { cameraObject, Sun(), subjects, Rail() };
    }

    /// <summary>
    /// One phase is scaled differently for each axis: 2 becomes (2, 1, 0.6), while 0 leaves the
    /// axes without any offset.
    /// </summary>
    static void Orbit(GameObject go, Vector3 centre, Vector3 amplitude, Vector3 speed, float phase)
    {
        var orbiter = go.AddComponent<Orbiter>();
        orbiter.center = centre;
        orbiter.amplitude = amplitude;
        orbiter.speed = speed;
        orbiter.phase = new Vector3(phase, phase * 0.5f, phase * 0.3f);
    }

    /// <summary>
    /// Turns a null result into an exception, so the scene is never stored with an empty material.
    /// The camera scene is built after the soft-body scene was handled, so that one may already be
    /// written when this throws.
    /// </summary>
    static T Load<T>(string path) where T : Object =>
        Resources.Load<T>(path) ?? throw new FileNotFoundException($"resource '{path}' is missing");

    /// <summary>
    /// Builds a sphere as a capsule of zero height. The builder fills 16-bit indices, which are
    /// widened because the mesh takes ints. Normals come last since they are computed from the
    /// vertices and triangles.
    /// </summary>
    static Mesh SphereMesh(float radius)
    {
        var vertices = new List<Vector3>();
        var indices = new List<ushort>();
        CapsuleRenderer.BuildCapsule(radius, Vector3.Zero, CapsuleRenderer.Axis.Y, 0f, 10, vertices, indices);
        var mesh = new Mesh { Name = "SandboxPoint" };
        mesh.SetVertices(vertices.ToArray());
        mesh.SetTriangles(indices.Select(i => (int)i).ToArray(), 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A pane across the lower part of the view, on the camera, drawn with the frosted-glass material.</summary>
    static void FrostedPanel(GameObject cameraObject)
    {
        // The position is local to the camera, so the pane moves with it: 3 units ahead and from y
        // -0.85 to -0.25, wholly below the view axis.
        var panel = Detached("Frosted Panel", cameraObject.Transform, new Vector3(0f, -0.55f, 3f));
        var mesh = new Mesh { Name = "FrostedPanelQuad" };
        mesh.SetVertices(new[] { new Vector3(-0.62f, -0.3f, 0f), new Vector3(-0.62f, 0.3f, 0f), new Vector3(0.62f, 0.3f, 0f), new Vector3(0.62f, -0.3f, 0f) });
        mesh.SetUVs(0, new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) });
        // Both triangles run clockwise as the camera sees them; reversing the order would turn the
        // normals computed below the other way.
        mesh.SetTriangles(new[] { 0, 1, 2, 2, 3, 0 }, 0);
        mesh.RecalculateNormals();
        panel.AddComponent<MeshFilter>().SharedMesh = mesh;
        panel.AddComponent<MeshRenderer>().SharedMaterial = Load<Material>("Materials/FrostedGlass");
    }

    /// <summary>A tube rail under the subjects, generated here and stored with the scene as the game expects.</summary>
    static GameObject Rail()
    {
        var rail = Detached("Rail");
        rail.AddComponent<MeshFilter>();
        rail.AddComponent<MeshRenderer>().SharedMaterial = Load<Material>("Sandbox/Materials/Rail");
        rail.AddComponent<MeshCollider>();
        var tube = rail.AddComponent<LineGenerator>();
        // Half the side of the square cross-section, so the rail is 0.3 wide and 0.3 high.
        float h = 0.15f;
        tube._tubeVertices = new List<Vector3> { new(-h, h, 0f), new(h, h, 0f), new(h, -h, 0f), new(-h, -h, 0f) };
        var path = new[] { new Vector3(-8f, -1.5f, 4f), new Vector3(-4f, -1f, -2f), new Vector3(0f, -1.8f, 1f), new Vector3(4f, -1f, -2f), new Vector3(8f, -1.5f, 4f) };
        // The tube is swept through these children, so their order is the order of the path and
        // they must exist before Generate is called.
        for (int i = 0; i < path.Length; i++) Detached($"Rail Point {i}", rail.Transform, path[i]);
        tube._resampleDistance = 0.5f;
        tube._resampleSplineDistance = 0.4f;
        tube.Generate();
        return rail;
    }
}
