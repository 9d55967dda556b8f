/*
 * Forwards settings, ray queries and collision rules to the PhysicsWorld system of the runtime
 * current on the calling thread. It keeps no state of its own, so a value set here belongs to that
 * runtime's world. The ray overloads differ in how the ray is given and whether the hit is handed
 * back; they end in World.Raycast or World.RaycastAll.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Facade over the physics of the current runtime: settings, collision rules and ray queries.</summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>
    /// A mask, not a layer number: layer 2 becomes 1 &lt;&lt; 2 = 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << PhysicsLayers.IgnoreRaycast;
    /// <summary>
    /// Every bit but bit 2, so a query given no mask passes over that layer; pass AllLayers to
    /// include it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>
    /// Looked up at each use rather than kept, so calls follow a change of runtime. Without one
    /// they throw.
    /// </summary>
    static PhysicsWorld World => (Runtime.Current ?? throw new InvalidOperationException("no engine runtime is running on this thread")).GetSystem<PhysicsWorld>();

    public static Vector3 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Solver iterations per substep for the whole world.</summary>
    public static int DefaultSolverIterations { get => World.SolverIterations; set => World.SolverIterations = value; }

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>One collision object reused for every contact callback (the default): listeners must not keep it.</summary>
    public static bool ReuseCollisionCallbacks { get => World.ReuseCollisionCallbacks; set => World.ReuseCollisionCallbacks = value; }

    /// <summary>
    /// The mask holds one bit per layer: Wall (8) is asked for as 1 &lt;&lt; 8 = 256, while a plain
    /// 8 would select layer 3.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>
    /// A lone int after the ray binds to maxDistance, so a mask given without a distance must be
    /// named (layerMask:).
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(ray, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastAll(new Ray(origin, direction), maxDistance, layerMask);

    /// <summary>Adds the contact points of the last step whose shapes touch to <paramref name="into"/> (read-only).</summary>
    public static void GetContactPoints(List<ContactPoint> into, float maxSeparation = 0.01f) => World.GetContactPoints(into, maxSeparation);

    /// <summary>
    /// The rule ends when either collider leaves the simulation, so it must be set again after a
    /// collider is added back.
    /// </summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => World.IgnoreCollision(collider1, collider2, ignore);
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => World.GetIgnoreCollision(collider1, collider2);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
