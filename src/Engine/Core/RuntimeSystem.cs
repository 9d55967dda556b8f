namespace Engine.Core;

/// <summary>
/// An engine module that takes part in the frame (physics, UI events, camera rig, rendering). The loop calls the
/// phases in the order of <see cref="Order"/>; a system overrides only the phases it works in.
/// </summary>
public abstract class RuntimeSystem
{
    public Runtime Runtime { get; private set; } = null!;

    /// <summary>Lower runs earlier within each phase.</summary>
    public virtual int Order => 0;

    internal void Attach(Runtime runtime)
    {
        Runtime = runtime;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>Before the behaviours' FixedUpdate of one fixed step: start what the step will need.</summary>
    public virtual void BeforeFixedUpdate(float fixedDeltaTime) { }

    /// <summary>After the behaviours' FixedUpdate of one fixed step: step the simulation and dispatch its callbacks.</summary>
    public virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>After the fixed steps, before Update: deliver this frame's UI pointer events.</summary>
    public virtual void UiEvents() { }

    /// <summary>After LateUpdate: place cameras from rigs and anything that must follow the frame's final poses.</summary>
    public virtual void AfterLateUpdate() { }

    /// <summary>Collect what to draw; skipped when nothing renders (headless).</summary>
    public virtual void Render() { }

    /// <summary>An object of the scene moved to another layer (the physics keeps each body's layer for its broad phase).</summary>
    public virtual void LayerChanged(GameObject go) { }

    /// <summary>The runtime is ending: release what lives outside managed memory (solver buffers, devices).</summary>
    public virtual void Shutdown() { }
}
