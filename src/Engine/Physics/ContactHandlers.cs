using Engine.Core;

namespace Engine.Physics;

// A behaviour receives contact and trigger callbacks by implementing the interface of each kind it wants, the way
// UI elements receive pointer events. Each kind is its own interface because the physics does work per kind:
// a listener for stay makes every touching pair build its contact details each step, so a class that only wants
// enter and exit must not pay for it. Disabled behaviours receive them too, as in the engine the game was written for.

/// <summary>Sent to the behaviours of both objects (and of their bodies) when two colliders start touching.</summary>
[CallbackKind(Callbacks.CollisionEnter)]
public interface ICollisionEnterHandler { void OnCollisionEnter(Collision collision); }

/// <summary>Sent after every fixed step in which two colliders keep touching.</summary>
[CallbackKind(Callbacks.CollisionStay)]
public interface ICollisionStayHandler { void OnCollisionStay(Collision collision); }

/// <summary>Sent when two colliders stop touching.</summary>
[CallbackKind(Callbacks.CollisionExit)]
public interface ICollisionExitHandler { void OnCollisionExit(Collision collision); }

/// <summary>Sent when a collider enters a trigger (or a trigger enters it).</summary>
[CallbackKind(Callbacks.TriggerEnter)]
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Sent after every fixed step in which a collider stays inside a trigger.</summary>
[CallbackKind(Callbacks.TriggerStay)]
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }

/// <summary>Sent when a collider leaves a trigger.</summary>
[CallbackKind(Callbacks.TriggerExit)]
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }
