using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Vorlan;

namespace ContentBuilder;

/// <summary>Props whose meshes the game builds at run time from stored settings: capsule bumpers and tubes.</summary>
public static class Authoring
{
    /// <summary>A round-ended bumper: the capsule renderer makes its collider and mesh when the level starts.</summary>
    public static GameObject Bumper(LevelKit kit, string name, Vector3 position, float radius, float height, float rotationZ = 0f)
    {
        var go = SceneParts.Child(kit.Root, name, position);
        go.Transform.LocalRotation = Rotation.Euler(0f, 0f, rotationZ);
        var capsule = go.AddComponent<CapsuleRenderer>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.axis = CapsuleRenderer.Axis.Y;
        capsule.div = 16;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterials = [kit.Props.Material("Bumper")];
        return go;
    }

    /// <summary>A pipe along a polyline, made of straight boxes between the points.</summary>
    public static GameObject Tube(LevelKit kit, string name, Vector3[] points, float radius)
    {
        var go = SceneParts.Child(kit.Root, name);
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            var d = b - a;
            float angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            SceneParts.Box(kit.Props, go, $"{name}{i}", (a + b) * 0.5f, new Vector3(d.Length() + radius, radius * 2f, radius * 2f), "Pipe", rotationZ: angle);
        }
        return go;
    }
}
