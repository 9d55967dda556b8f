using Engine.Templates;

namespace Bench.Render.GameScene;

/// <summary>The game-like scene's table: per ragdoll count, both paths measured twice, alternating, the better figure kept.</summary>
static class GameBench
{
    public static void Run(int[] counts, string? shots, int warmUpFrames, int measuredFrames, Func<Action, string?, double> measure)
    {
        // The template names the game's own components: make them known before it is read.
        TypeRegistry.Include(typeof(ActiveRagdoll).Assembly);
        GameAssets.Register();
        Resources.DefaultRoot = GameAssets.ResourcesRoot;
        var model = RagdollModel.LoadShipped();
        Console.WriteLine($"{BenchScene.Width}×{BenchScene.Height}, {measuredFrames} frames after {warmUpFrames} warm-up frames, shadow map 2048, no MSAA; "
            + $"skinned ragdolls ({model.BoneCount} bones, {model.Mesh.VertexCount} vertices, {model.Mesh.SubMeshCount} parts), capture pass 1/{GameLayout.CaptureDivisor} and frosted header, level HUD");
        Console.WriteLine($"{"ragdolls",8} {"engine ms",10} {"raylib ms",10} {"engine / raylib",16}");
        // BENCH_VERBOSE=1: how the engine's frame splits between the frame loop and the renderer.
        bool verbose = Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1";
        foreach (int n in counts)
        {
            double engine = double.MaxValue, raw = double.MaxValue;
            for (int round = 0; round < 2; round++)
            {
                using (var scene = new EngineGameScene(model, n))
                {
                    scene.TimeFrames(warmUpFrames, measuredFrames);
                    engine = Math.Min(engine, measure(scene.Frame, Shot(shots, "game-engine", n)));
                    if (verbose) Console.WriteLine($"   engine round {round + 1}: frame loop {scene.TimePerFrame.LoopMs:F2} ms, renderer {scene.TimePerFrame.DrawMs:F2} ms a frame");
                    if (round == 0) PrintSpawn(n, scene);
                }
                using (var scene = new RaylibGameScene(model, n)) raw = Math.Min(raw, measure(scene.Frame, Shot(shots, "game-raylib", n)));
            }
            Console.WriteLine($"{n,8} {engine,10:F2} {raw,10:F2} {engine / raw,16:F2}");
        }
    }

    /// <summary>What putting the crowd on the GPU cost: the first frame, its uploads, and the mesh memory held at the end.</summary>
    static void PrintSpawn(int count, EngineGameScene scene)
    {
        var (firstMs, first) = scene.Spawn;
        var held = scene.MeshUse;
        Console.WriteLine($"   spawn {count}: first frame {firstMs:F1} ms, {first.Uploads} uploads, {first.UploadedBytes / 1024.0:F0} KiB in {first.UploadTime.TotalMilliseconds:F2} ms; "
            + $"held at the end: {held.Pieces} pieces, {held.ResidentBytes / 1024.0:F0} KiB; uploads in all {held.Uploads}");
    }

    static string? Shot(string? folder, string path, int n) => folder is null ? null : Path.Combine(folder, $"{path}-{n}.png");
}
