/*
 * Draws the plain sphere grid through the engine's full path, from game objects to the renderer.
 * The constructor makes the runtime current, attaches the renderer as the render system's backend
 * and only then creates camera, sun, ground and meshes. Each Frame call ticks the loop, then draws
 * what that tick collected, so the two calls belong in that order. Dispose ends the renderer
 * first, then releases the runtime.
 */
using System.Numerics;
using Engine.Core;
using Engine.Desktop.Input;
using Engine.Desktop.Rendering;
using Engine.Device;
using Engine.Hosting;
using Engine.Rendering;
using EngineColor = Engine.Core.Color;

namespace Bench.Render;

/// <summary>The scene as the game has it: engine objects, the frame loop collecting a RenderFrame, our renderer drawing it.</summary>
sealed class EngineScene : IDisposable
{
    readonly Runtime runtime = new();
    readonly PlayerLoop loop;
    readonly RaylibRenderer renderer;
    readonly ScreenViewport viewport = ScreenViewport.Fit(BenchScene.Width, BenchScene.Height, BenchScene.Width, BenchScene.Height);

    public EngineScene(int count)
    {
        // The game objects below are created without naming a runtime, so this one has to be
        // current first.
        runtime.MakeCurrent();
        loop = new PlayerLoop(runtime);
        var rendering = runtime.GetSystem<RenderSystem>();
        rendering.Screen.SetSize(BenchScene.Width, BenchScene.Height);
        renderer = new RaylibRenderer(AppContext.BaseDirectory, runtime.Log);
        renderer.Initialize();
        rendering.Backend = renderer;

        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = BenchScene.CameraPosition;
        camera.Transform.Rotation = Rotation.LookRotation(BenchScene.CameraTarget - BenchScene.CameraPosition, Vector3.UnitY);
        var lens = camera.AddComponent<Camera>();
        lens.FieldOfView = 50f;
        lens.ClearColor = new EngineColor(140 / 255f, 184 / 255f, 230 / 255f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.LookRotation(BenchScene.SunDirection, Vector3.UnitY);
        sun.AddComponent<Light>();

        var (sphere, ground) = (Meshes.Sphere(), Meshes.Ground());
        Place("Ground", ground, Vector3.Zero, new Material { Color = new EngineColor(0.7f, 0.75f, 0.65f) });
        var positions = BenchScene.Positions(count);
        // The spheres share one mesh, while each gets a material of its own for its colour; a
        // count of zero leaves just the ground.
        for (int i = 0; i < count; i++)
        {
            var c = BenchScene.ColorOf(i);
            Place($"Mesh {i}", sphere, positions[i], new Material { Color = new EngineColor(c.X, c.Y, c.Z) });
        }
    }

    static void Place(string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    public void Frame()
    {
        // A fixed 1/60 s and idle input, however long the real frame took, give each run the same
        // simulated time per frame.
        loop.Tick(1f / 60f, InputSnapshot.Idle);
        renderer.Draw(viewport, BenchScene.Width, BenchScene.Height);
    }

    public void Dispose()
    {
        renderer.Dispose();
        runtime.ReleaseCurrent();
    }
}
