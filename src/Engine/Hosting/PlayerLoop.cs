using Engine.Core;
using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// One frame of the engine, in this order: input; fixed steps (each system's BeforeFixedUpdate, FixedUpdate, then
/// each system's FixedStep); UI events; Start and Update; scheduled routines; LateUpdate; after-late-update systems
/// (camera rig); render (unless headless); the destroy queue.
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

        RunPhase(SystemPhase.UiEvents, 0f);

        Runtime.Lifecycle.RunPendingStarts();
        Runtime.Lifecycle.RunUpdate();
        Runtime.Coroutines.StepAll();
        Runtime.Lifecycle.RunLateUpdate();
        RunPhase(SystemPhase.AfterLateUpdate, 0f);

        if (RenderEnabled) RunPhase(SystemPhase.Render, 0f);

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
                RunPhase(SystemPhase.BeforeFixedUpdate, step);
                Runtime.Lifecycle.RunFixedUpdate();
                RunPhase(SystemPhase.FixedStep, step);
            }
            finally
            {
                time.InFixedStep = false;
            }
            time.FixedTime += step;
        }
    }

    enum SystemPhase { BeforeFixedUpdate, FixedStep, UiEvents, AfterLateUpdate, Render }

    /// <summary>Runs one phase of every system; a failing system is logged and the others still run.</summary>
    void RunPhase(SystemPhase phase, float step)
    {
        foreach (var system in Runtime.SystemsSnapshot)
        {
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeforeFixedUpdate: system.BeforeFixedUpdate(step); break;
                    case SystemPhase.FixedStep: system.FixedStep(step); break;
                    case SystemPhase.UiEvents: system.UiEvents(); break;
                    case SystemPhase.AfterLateUpdate: system.AfterLateUpdate(); break;
                    default: system.Render(); break;
                }
            }
            catch (Exception e) { Runtime.Log.LogException(e); }
        }
    }
}
