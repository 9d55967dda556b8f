/*
 * Pairs each physics callback with an internal method that only forwards to it. Subclasses
 * override the protected virtual, which engine code outside the class hierarchy cannot call
 * directly, so that code goes through the Call method and virtual dispatch finds the most derived
 * override. The virtuals have empty bodies, so a class that overrides none of them does nothing
 * when called.
 */
namespace Engine.Core;

/// <summary>Contact, trigger and joint-break callbacks, sent by the physics layer after each fixed step.</summary>
public abstract partial class Behaviour
{
    protected virtual void OnCollisionEnter(Physics.Collision collision) { }
    internal void CallOnCollisionEnter(Physics.Collision collision) => OnCollisionEnter(collision);
    protected virtual void OnCollisionStay(Physics.Collision collision) { }
    internal void CallOnCollisionStay(Physics.Collision collision) => OnCollisionStay(collision);
    protected virtual void OnCollisionExit(Physics.Collision collision) { }
    internal void CallOnCollisionExit(Physics.Collision collision) => OnCollisionExit(collision);
    protected virtual void OnTriggerEnter(Physics.Collider other) { }
    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);
    protected virtual void OnTriggerStay(Physics.Collider other) { }
    internal void CallOnTriggerStay(Physics.Collider other) => OnTriggerStay(other);
    protected virtual void OnTriggerExit(Physics.Collider other) { }
    internal void CallOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);
    protected virtual void OnJointBreak(float breakForce) { }
    internal void CallOnJointBreak(float breakForce) => OnJointBreak(breakForce);
}
