using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>Small factories for the pieces levels are made of: lit boxes, ground, hazards and the like.</summary>
public static class SceneParts
{
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition = default)
    {
        var go = GameObject.CreateDetached(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    /// <summary>A box that is drawn and collides; static unless <paramref name="mass"/> is given.</summary>
    public static GameObject Box(PropLibrary props, GameObject parent, string name, Vector3 position, Vector3 size, string material, float mass = 0f, float rotationZ = 0f)
    {
        var go = Child(parent, name, position);
        go.Transform.LocalRotation = Rotation.Euler(0f, 0f, rotationZ);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = props.Cube;
        go.AddComponent<MeshRenderer>().SharedMaterials = [props.Material(material)];
        go.AddComponent<BoxCollider>();
        if (mass > 0f) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>
    /// Sinks the collider of a fixed, upright box standing on the floor <see cref="FootingDepth"/> into it; the box
    /// looks the same. Without the footing the box's bottom edge lies on the floor's top, and a body pressed into
    /// the floor beside it (by the hand, or under its own weight) ends up partly under that edge: the box pushes it
    /// down and the floor pushes it up, and when it slips out of that wedge both corrections fire it off spinning.
    /// With the footing the box's side reaches below the floor's top and pushes such a body sideways only. A box
    /// not standing on the floor is left alone.
    /// </summary>
    public static void FootInFloor(GameObject box, float floorTop)
    {
        var collider = box.GetComponent<BoxCollider>()!;
        var t = box.Transform;
        float height = t.LocalScale.Y;
        float bottom = t.LocalPosition.Y - height * 0.5f;
        if (box.GetComponent<Rigidbody>() != null || height <= 0f || MathF.Abs(bottom - floorTop) > 1e-3f) return;
        float extra = FootingDepth / height;
        collider.Size = new Vector3(1f, 1f + extra, 1f);
        collider.Center = new Vector3(0f, -0.5f * extra, 0f);
    }

    /// <summary>How far (m) a footing reaches into the floor: the floor slab's drawn thickness.</summary>
    public const float FootingDepth = 1f;

    /// <summary>
    /// The floor: a one-metre slab to look at whose collider reaches <see cref="GroundColliderDepth"/> down, so a
    /// body pressed hard into it is pushed back up, never out through the underside.
    /// </summary>
    public static GameObject Ground(PropLibrary props, GameObject level, float width = 30f, float y = 0f)
    {
        var ground = Box(props, level, "Ground", new Vector3(0f, y - 0.5f, 0f), new Vector3(width, 1f, 6f), "Ground");
        var collider = ground.GetComponent<BoxCollider>()!;
        collider.Size = new Vector3(1f, GroundColliderDepth, 1f);
        collider.Center = new Vector3(0f, 0.5f - GroundColliderDepth * 0.5f, 0f);
        // Grass grips: feet (friction 1, combined by the minimum) stand their ground when shoved.
        collider.SharedMaterial = new PhysicMaterial("Grass") { StaticFriction = 1f, DynamicFriction = 1f };
        return ground;
    }

    public const float GroundColliderDepth = 20f;

    public static GameObject Sphere(PropLibrary props, GameObject parent, string name, Vector3 position, float radius, string material, float mass = 0f)
    {
        var go = Child(parent, name, position);
        go.Transform.LocalScale = new Vector3(radius * 2f);
        go.AddComponent<MeshFilter>().SharedMesh = props.Sphere;
        go.AddComponent<MeshRenderer>().SharedMaterials = [props.Material(material)];
        go.AddComponent<SphereCollider>().Radius = 0.5f;
        if (mass > 0f) go.AddComponent<Rigidbody>().Mass = mass;
        return go;
    }

    /// <summary>The level camera: the virtual camera's authored pose, its target group and the shake source.</summary>
    public static GameObject LevelCamera(GameObject level, Vector3 position, float fieldOfView = 40f)
    {
        var go = Child(level, "LevelCamera", position);
        go.AddComponent<LevelCamera>();
        var group = go.AddComponent<TargetGroup>();
        var virtualCamera = go.AddComponent<VirtualCamera>();
        virtualCamera.Follow = group;
        virtualCamera.FieldOfView = fieldOfView;
        go.AddComponent<ImpulseSource>();
        return go;
    }

    /// <summary>The framing target whose screen-edge walls keep bodies on screen.</summary>
    public static GameObject CameraTarget(GameObject level, float width, float bottom, float top, bool walls = true)
    {
        var go = Child(level, "LevelCameraTarget");
        var target = go.AddComponent<LevelCameraTarget>();
        target.width = width;
        target.bottom = bottom;
        target.top = top;
        target.collider = walls;
        Child(go, "BottomLeft", new Vector3(-width * 0.5f, bottom, 0f));
        Child(go, "TopRight", new Vector3(width * 0.5f, top, 0f));
        return go;
    }
}
