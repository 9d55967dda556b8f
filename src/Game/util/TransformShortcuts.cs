using System.Numerics;
using Engine.Core;

/// <summary>Shared arithmetic of the transform shortcuts: replace or add to chosen components of a vector.</summary>
internal static class TransformShortcuts
{
    public static Vector3 With(Vector3 value, float? x = null, float? y = null, float? z = null) =>
        new(x ?? value.X, y ?? value.Y, z ?? value.Z);

    /// <summary>The rotation whose Euler angles are those of <paramref name="rotation"/> with the named ones replaced.</summary>
    public static Quaternion WithEuler(Quaternion rotation, float? x = null, float? y = null, float? z = null) =>
        Rotation.Euler(With(Rotation.ToEuler(rotation), x, y, z));
}
