using System.Diagnostics;
using Bench.Render;
using Bench.Render.GameScene;
using Engine.Desktop.Hosting;
using Raylib_cs;

// Frame time of the same lit, shadowed scene drawn through the engine (frame collection + our renderer)
// and straight on Raylib-cs with the same shaders, for 10, 100 and 500 meshes. Each path is measured twice,
// alternating, and the better figure is kept: a software GPU's first frames and its shader compiles are slow.
// Run under a display, e.g.
//   xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Render
// "--shots DIR" also writes the last frame of each path there, to check both drew the same scene.
// "--game" draws the game-like scene instead: N skinned ragdolls (the shipped body and skeleton, bones moving), the
// game's capture pass and the level HUD, for 1 and 20 ragdolls unless counts are given.
string? shots = args.Length >= 2 && args[0] == "--shots" ? args[1] : null;
var rest = shots is null ? args : args[2..];
bool game = rest.Length > 0 && rest[0] == "--game";
if (game) rest = rest[1..];
int[] counts = rest is { Length: > 0 } given ? given.Select(int.Parse).ToArray() : game ? [1, 20] : [10, 100, 500];
const int warmUpFrames = 90, measuredFrames = 240;

if (DisplayProbe.Check() is { } problem)
{
    Console.Error.WriteLine($"error: {problem}");
    return 2;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(BenchScene.Width, BenchScene.Height, "Pull Apart render bench");
if (game)
{
    GameBench.Run(counts, shots, warmUpFrames, measuredFrames, Measure);
    Raylib.CloseWindow();
    return 0;
}
Console.WriteLine($"{BenchScene.Width}×{BenchScene.Height}, {measuredFrames} frames after {warmUpFrames} warm-up frames, shadow map 2048, no MSAA");
Console.WriteLine($"{"meshes",7} {"engine ms",10} {"raylib ms",10} {"engine / raylib",16}");
foreach (int n in counts)
{
    double engine = double.MaxValue, raw = double.MaxValue;
    for (int round = 0; round < 2; round++)
    {
        using (var scene = new EngineScene(n)) engine = Math.Min(engine, Measure(scene.Frame, Shot("engine", n)));
        using (var scene = new RaylibScene(n)) raw = Math.Min(raw, Measure(scene.Frame, Shot("raylib", n)));
    }
    // The time ratio, not the fps one: it says how much longer our frame takes.
    Console.WriteLine($"{n,7} {engine,10:F2} {raw,10:F2} {engine / raw,16:F2}");
}
Raylib.CloseWindow();
return 0;

string? Shot(string path, int n) => shots is null ? null : Path.Combine(shots, $"{path}-{n}.png");

static double Measure(Action frame, string? shot)
{
    for (int i = 0; i < warmUpFrames; i++) Present(frame, null);
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < measuredFrames; i++) Present(frame, null);
    double milliseconds = watch.Elapsed.TotalMilliseconds / measuredFrames;
    Present(frame, shot);
    return milliseconds;
}

static void Present(Action frame, string? shot)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    frame();
    if (shot is not null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, shot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
}
