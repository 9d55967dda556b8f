using System.Collections;

namespace Engine.Core;

/// <summary>
/// A component with an enabled flag and the per-frame callbacks. Override only what you need: a per-type
/// table records which callbacks a class overrides, and only those are scheduled.
/// </summary>
public abstract partial class Behaviour : Component
{
    bool enabled = true;
    internal bool awakened;
    internal bool enabledLive;
    internal bool started;
    internal long registrationSequence;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAttached || !GameObject.IsLive || IsDestroyed) return;
            var lifecycle = GameObject.Runtime!.Lifecycle;
            if (value) lifecycle.Enable(this);
            else lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled and on an object that is live in a scene.</summary>
    public bool IsActiveAndEnabled => enabledLive;

    protected internal override void OnAttachedToScene() => GameObject.Runtime!.Lifecycle.AttachBehaviour(this);
    protected internal override void OnDetachedFromScene() => GameObject.Runtime!.Lifecycle.Disable(this);

    protected virtual void Awake() { }
    internal void CallAwake() => Awake();
    protected virtual void OnEnable() { }
    internal void CallOnEnable() => OnEnable();
    protected virtual void Start() { }
    internal void CallStart() => Start();
    protected virtual void FixedUpdate() { }
    internal void CallFixedUpdate() => FixedUpdate();
    protected virtual void Update() { }
    internal void CallUpdate() => Update();
    protected virtual void LateUpdate() { }
    internal void CallLateUpdate() => LateUpdate();
    protected virtual void OnDisable() { }
    internal void CallOnDisable() => OnDisable();
    protected virtual void OnDestroy() { }
    internal void CallOnDestroy() => OnDestroy();
    protected virtual void OnApplicationPause(bool paused) { }
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    protected virtual void OnApplicationQuit() { }
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    /// <summary>Sent to a joint's object when the joint breaks; contact and trigger callbacks come through handler interfaces of the physics.</summary>
    protected virtual void OnJointBreak(float breakForce) { }
    internal void CallOnJointBreak(float breakForce) => OnJointBreak(breakForce);

    /// <summary>Authoring tools call this after they change serialized fields.</summary>
    protected virtual void OnValidate() { }
    public void Validate() => OnValidate();

    /// <summary>Runs a routine on the engine's scheduler; its first step runs now. Stops when this behaviour is disabled.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = GameObject.Runtime ?? throw new InvalidOperationException("coroutines run only on objects in a scene");
        if (!enabledLive) throw new InvalidOperationException($"cannot start a coroutine on inactive '{Name}'");
        return runtime.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) GameObject.Runtime?.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => GameObject.Runtime?.Coroutines.StopAll(this);
}
