using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Vorlan;

namespace ContentBuilder;

/// <summary>Props whose meshes the game builds at run time from stored settings: capsule bumpers and tubes.</summary>
public static class Authoring
{
    /// <summary>A round-ended bumper: the capsule renderer makes its collider and mesh (stored here, and rebuilt when the level starts).</summary>
    public static GameObject Bumper(LevelKit kit, string name, Vector3 position, float radius, float height, float rotationZ = 0f)
    {
        var go = SceneParts.Child(kit.Root, name, position);
        go.Transform.LocalRotation = Rotation.Euler(0f, 0f, rotationZ);
        var capsule = go.AddComponent<CapsuleRenderer>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.axis = CapsuleRenderer.Axis.Y;
        capsule.div = 16;
        // The capsule hands its own material to the renderer whenever it builds the mesh (as the level starts):
        // left empty, it would wipe the renderer's and the bumper would draw in the default white.
        capsule.material = kit.Props.Material("Bumper");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterials = [kit.Props.Material("Bumper")];
        // Stored as the authoring tool would leave it, so a regeneration check finds the level up to date.
        capsule.Generate();
        return go;
    }

    /// <summary>
    /// A pipe along a polyline: a tube generator swept through its point children, with a mesh collider of the
    /// same shape. The mesh is generated now and stored; the authoring tool regenerates it after edits.
    /// </summary>
    public static GameObject Tube(LevelKit kit, string name, Vector3[] points, float radius)
    {
        var go = SceneParts.Child(kit.Root, name);
        for (int i = 0; i < points.Length; i++) SceneParts.Child(go, $"Point{i}", points[i]);
        var tube = go.AddComponent<LineGenerator>();
        tube._tubeVertices = Enumerable.Range(0, 10)
            .Select(i => new Vector3(MathF.Cos(i * MathF.Tau / 10f) * radius, MathF.Sin(i * MathF.Tau / 10f) * radius, 0f)).ToList();
        tube._gapIndices = Enumerable.Range(1, 8).SelectMany(i => new[] { 0, i, i + 1 }).ToList();
        tube._resampleDistance = 0.5f;
        tube._resampleSplineDistance = 0.3f;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterials = [kit.Props.Material("Pipe")];
        go.AddComponent<Engine.Physics.MeshCollider>();
        tube.Generate();
        return go;
    }
}
