using Engine.Core;
using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// One frame of the engine, in this order: input; fixed steps (FixedUpdate, then each system's FixedStep);
/// UI events; Start and Update; scheduled routines; LateUpdate; after-late-update systems (camera rig);
/// render (unless headless); the destroy queue.
/// </summary>
public sealed class PlayerLoop(Runtime runtime)
{
    public Runtime Runtime { get; } = runtime;

    /// <summary>Whether the render phase runs; headless hosts turn it off.</summary>
    public bool RenderEnabled { get; set; } = true;

    /// <summary>Runs one frame that lasted frameTime seconds of wall time.</summary>
    public void Tick(float frameTime, InputSnapshot input)
    {
        if (!float.IsFinite(frameTime) || frameTime < 0f) frameTime = 0f;
        Runtime.MakeCurrent();
        var time = Runtime.Time;

        time.FrameCount++;
        time.RealtimeSinceStartup += frameTime;
        float unscaled = MathF.Min(frameTime, time.MaximumDeltaTime);
        time.UnscaledDeltaTime = unscaled;
        time.UnscaledTime += unscaled;
        time.DeltaTime = unscaled * time.TimeScale;

        Runtime.Input.Advance(input);

        Runtime.Lifecycle.RunPendingStarts();
        RunFixedSteps(time);

        time.Time += time.DeltaTime;

        foreach (var system in Runtime.Systems.ToArray()) Guard(system, static s => s.UiEvents());

        Runtime.Lifecycle.RunPendingStarts();
        Runtime.Lifecycle.RunUpdate();
        Runtime.Coroutines.StepAll();
        Runtime.Lifecycle.RunLateUpdate();
        foreach (var system in Runtime.Systems.ToArray()) Guard(system, static s => s.AfterLateUpdate());

        if (RenderEnabled)
            foreach (var system in Runtime.Systems.ToArray()) Guard(system, static s => s.Render());

        Runtime.DrainDestroyQueue();
    }

    void RunFixedSteps(TimeState time)
    {
        float step = time.FixedDeltaTime;
        if (step <= 0f) return;
        time.FixedAccumulator += time.DeltaTime;
        // Allow a hair of rounding so that 0.02 s frames give exactly one step each.
        while (time.FixedAccumulator >= step - 1e-6f)
        {
            time.FixedAccumulator -= step;
            time.InFixedStep = true;
            try
            {
                Runtime.Lifecycle.RunFixedUpdate();
                foreach (var system in Runtime.Systems.ToArray()) Guard(system, s => s.FixedStep(step));
            }
            finally
            {
                time.InFixedStep = false;
            }
            time.FixedTime += step;
        }
    }

    void Guard(RuntimeSystem system, Action<RuntimeSystem> phase)
    {
        try { phase(system); }
        catch (Exception e) { Runtime.Log.LogException(e); }
    }
}
