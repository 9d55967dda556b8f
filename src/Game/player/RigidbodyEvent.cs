/*
 * Passes the engine's trigger and collision callbacks on to public delegates, so that another
 * component can react to this body's contacts without implementing the handler interfaces; an
 * event whose delegate is null is dropped.
 */
using Engine.Core;
using Engine.Physics;

/// <summary>Forwards a body's contact and trigger callbacks to delegates set by other components.</summary>
public class RigidbodyEvent : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler
{
    /// <summary>
    /// These are plain fields, not events: assigning with = drops handlers added earlier, while +=
    /// keeps them.
    /// </summary>
    public Action<Collider>? onTriggerStay;
    public Action<Collider>? onTriggerEnter;
    public Action<Collider>? onTriggerExit;
    public Action<Collision>? onCollisionEnter;
    public Action<Collision>? onCollisionStay;
    public Action<Collision>? onCollisionExit;

    public void OnTriggerEnter(Collider other) => onTriggerEnter?.Invoke(other);
    public void OnTriggerStay(Collider other) => onTriggerStay?.Invoke(other);
    public void OnTriggerExit(Collider other) => onTriggerExit?.Invoke(other);
    public void OnCollisionEnter(Collision collision) => onCollisionEnter?.Invoke(collision);
    public void OnCollisionStay(Collision collision) => onCollisionStay?.Invoke(collision);
    public void OnCollisionExit(Collision collision) => onCollisionExit?.Invoke(collision);
}
