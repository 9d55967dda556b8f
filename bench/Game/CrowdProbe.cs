using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Game.Bench;

/// <summary>
/// Put into the running game: once the first level runs it adds ragdolls up to the wanted count, lifts the
/// frame-rate cap so frames are as fast as the machine allows, and records the wall time of every frame.
/// </summary>
public sealed class CrowdProbe : Behaviour
{
    public int ragdolls = 1;
    public int warmupFrames = 60;
    readonly Stopwatch clock = new();
    bool spawned;
    int frames;

    public List<double> FrameMilliseconds { get; } = new();

    protected override void Update()
    {
        Application.TargetFrameRate = -1;
        if (!spawned && Data.level != null)
        {
            Spawn(Data.level);
            spawned = true;
        }
        if (clock.IsRunning && ++frames > warmupFrames) FrameMilliseconds.Add(clock.Elapsed.TotalMilliseconds);
        clock.Restart();
    }

    void Spawn(Level level)
    {
        var template = Resources.Load<GameObject>("Characters/Ragdoll");
        if (template is null) return;
        int present = level.GetComponentsInChildren<ActiveRagdoll>().Length;
        for (int i = present; i < ragdolls; i++)
        {
            // Rows of five across the view, each row standing on the one below once they settle.
            var copy = Object.Instantiate(template, level.Transform.Find("Player")!);
            copy.Transform.LocalPosition = new Vector3(-2f + (i % 5) * 1f, 0.1f + (i / 5) * 2.2f, 0f);
        }
    }
}
