/*
 * Moves, turns and scales a scene object through its Transform, for callers that hold the object
 * and not one of its components. Position and rotation come in a world and a local form, and each
 * form reads and writes its own property; scale is local only. Partial changes are read, altered
 * and written back: With swaps vector axes, WithEuler swaps angles, and the adders sum an offset.
 * The getters hand back the current value, so a caller can store it and later restore it with the
 * matching whole-value setter.
 */
using System.Numerics;
using Engine.Core;
using static TransformShortcuts;

// The transform shortcuts on a scene object. Single- and two-axis members take floats only.
public static partial class GameObjectExtension
{
    // World position.
    public static Vector3 GetPosition(this GameObject gameObject) => gameObject.Transform.Position;
    public static void ResetPosition(this GameObject gameObject) => gameObject.Transform.Position = Vector3.Zero;
    /// <summary>
    /// Shares its name and arguments with the component form, so the same call compiles on either;
    /// the axis forms here spell out SetPosition.
    /// </summary>
    public static void SetPos(this GameObject gameObject, Vector3 xyz) => gameObject.Transform.Position = xyz;
    public static void SetPos(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.Position = new Vector3(x, y, z);
    /// <summary>
    /// With reads a missing axis as null, meaning keep, so passing 0 is a real value and moves the
    /// object to x = 0.
    /// </summary>
    public static void SetPositionX(this GameObject gameObject, float x) => gameObject.Transform.Position = With(gameObject.Transform.Position, x: x);
    public static void SetPositionY(this GameObject gameObject, float y) => gameObject.Transform.Position = With(gameObject.Transform.Position, y: y);
    public static void SetPositionZ(this GameObject gameObject, float z) => gameObject.Transform.Position = With(gameObject.Transform.Position, z: z);
    /// <summary>
    /// Keeps the depth: from (1, 2, 3), SetPositionXY(8, 9) gives (8, 9, 3).
    /// </summary>
    public static void SetPositionXY(this GameObject gameObject, float x, float y) => gameObject.Transform.Position = With(gameObject.Transform.Position, x: x, y: y);
    /// <summary>
    /// Leaves y alone, so an object can be moved over level ground without losing its height.
    /// </summary>
    public static void SetPositionXZ(this GameObject gameObject, float x, float z) => gameObject.Transform.Position = With(gameObject.Transform.Position, x: x, z: z);
    public static void SetPositionYZ(this GameObject gameObject, float y, float z) => gameObject.Transform.Position = With(gameObject.Transform.Position, y: y, z: z);
    /// <summary>
    /// Reads the position and writes back the sum, so calls add up: two calls with (1, 0, 0) move
    /// the object by 2.
    /// </summary>
    public static void AddPosition(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.Position += new Vector3(x, y, z);
    public static void AddPosition(this GameObject gameObject, Vector3 xyz) => gameObject.Transform.Position += xyz;
    /// <summary>
    /// Moves along the world axis, not along the object's own right side; a turned object still
    /// shifts on world x.
    /// </summary>
    public static void AddPositionX(this GameObject gameObject, float x) => gameObject.Transform.Position += new Vector3(x, 0f, 0f);
    public static void AddPositionY(this GameObject gameObject, float y) => gameObject.Transform.Position += new Vector3(0f, y, 0f);
    public static void AddPositionZ(this GameObject gameObject, float z) => gameObject.Transform.Position += new Vector3(0f, 0f, z);
    public static void AddPositionXY(this GameObject gameObject, float x, float y) => gameObject.Transform.Position += new Vector3(x, y, 0f);

    // Local position.
    public static Vector3 GetLocalPosition(this GameObject gameObject) => gameObject.Transform.LocalPosition;
    /// <summary>
    /// Puts the object on its parent's origin, which is the world origin only if the parent stands
    /// there.
    /// </summary>
    public static void ResetLocalPosition(this GameObject gameObject) => gameObject.Transform.LocalPosition = Vector3.Zero;
    public static void SetLocalPosition(this GameObject gameObject, Vector3 xyz) => gameObject.Transform.LocalPosition = xyz;
    public static void SetLocalPosition(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.LocalPosition = new Vector3(x, y, z);
    /// <summary>
    /// The two kept axes stay fixed relative to the parent; their world values may all shift if the
    /// parent is turned.
    /// </summary>
    public static void SetLocalPositionX(this GameObject gameObject, float x) => gameObject.Transform.LocalPosition = With(gameObject.Transform.LocalPosition, x: x);
    public static void SetLocalPositionY(this GameObject gameObject, float y) => gameObject.Transform.LocalPosition = With(gameObject.Transform.LocalPosition, y: y);
    public static void SetLocalPositionZ(this GameObject gameObject, float z) => gameObject.Transform.LocalPosition = With(gameObject.Transform.LocalPosition, z: z);
    public static void SetLocalPositionXY(this GameObject gameObject, float x, float y) => gameObject.Transform.LocalPosition = With(gameObject.Transform.LocalPosition, x: x, y: y);
    public static void SetLocalPositionXZ(this GameObject gameObject, float x, float z) => gameObject.Transform.LocalPosition = With(gameObject.Transform.LocalPosition, x: x, z: z);
    public static void SetLocalPositionYZ(this GameObject gameObject, float y, float z) => gameObject.Transform.LocalPosition = With(gameObject.Transform.LocalPosition, y: y, z: z);
    /// <summary>
    /// The offset follows the parent's rotation and scale, so the distance moved in the world can
    /// differ from the numbers passed.
    /// </summary>
    public static void AddLocalPosition(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.LocalPosition += new Vector3(x, y, z);
    public static void AddLocalPosition(this GameObject gameObject, Vector3 xyz) => gameObject.Transform.LocalPosition += xyz;
    public static void AddLocalPositionX(this GameObject gameObject, float x) => gameObject.Transform.LocalPosition += new Vector3(x, 0f, 0f);
    public static void AddLocalPositionY(this GameObject gameObject, float y) => gameObject.Transform.LocalPosition += new Vector3(0f, y, 0f);
    public static void AddLocalPositionZ(this GameObject gameObject, float z) => gameObject.Transform.LocalPosition += new Vector3(0f, 0f, z);
    public static void AddLocalPositionXY(this GameObject gameObject, float x, float y) => gameObject.Transform.LocalPosition += new Vector3(x, y, 0f);

    // Local scale.
    public static Vector3 GetLocalScale(this GameObject gameObject) => gameObject.Transform.LocalScale;
    /// <summary>
    /// Scale is a factor, so its neutral value is one; zero would shrink the object to a point.
    /// </summary>
    public static void ResetLocalScale(this GameObject gameObject) => gameObject.Transform.LocalScale = Vector3.One;
    public static void SetLocalScale(this GameObject gameObject, Vector3 xyz) => gameObject.Transform.LocalScale = xyz;
    /// <summary>
    /// Sets one size for all axes and so loses the proportions of a stretched object: (1, 2, 1)
    /// becomes (3, 3, 3) for 3.
    /// </summary>
    public static void SetLocalScale(this GameObject gameObject, float xyz) => gameObject.Transform.LocalScale = new Vector3(xyz);
    public static void SetLocalScale(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.LocalScale = new Vector3(x, y, z);
    /// <summary>
    /// Sets the factor itself and does not multiply: at x scale 2, passing 3 gives 3, not 6.
    /// </summary>
    public static void SetLocalScaleX(this GameObject gameObject, float x) => gameObject.Transform.LocalScale = With(gameObject.Transform.LocalScale, x: x);
    public static void SetLocalScaleY(this GameObject gameObject, float y) => gameObject.Transform.LocalScale = With(gameObject.Transform.LocalScale, y: y);
    public static void SetLocalScaleZ(this GameObject gameObject, float z) => gameObject.Transform.LocalScale = With(gameObject.Transform.LocalScale, z: z);
    /// <summary>
    /// Forwards the same factor twice to the two-float overload, which keeps z.
    /// </summary>
    public static void SetLocalScaleXY(this GameObject gameObject, float xy) => gameObject.SetLocalScaleXY(xy, xy);
    public static void SetLocalScaleXY(this GameObject gameObject, float x, float y) => gameObject.Transform.LocalScale = With(gameObject.Transform.LocalScale, x: x, y: y);

    // World rotation.
    public static Quaternion GetRotation(this GameObject gameObject) => gameObject.Transform.Rotation;
    /// <summary>
    /// Identity means no turn against the world axes, whatever the parent's rotation is.
    /// </summary>
    public static void ResetRotation(this GameObject gameObject) => gameObject.Transform.Rotation = Quaternion.Identity;
    public static void SetRotation(this GameObject gameObject, Quaternion rotation) => gameObject.Transform.Rotation = rotation;
    /// <summary>
    /// Takes degrees per axis, while SetLookRotation takes a direction; both accept a Vector3, so
    /// the compiler cannot catch a mix-up.
    /// </summary>
    public static void SetRotationEuler(this GameObject gameObject, Vector3 rotation) => gameObject.Transform.Rotation = Rotation.Euler(rotation);
    public static void SetRotationEuler(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.Rotation = Rotation.Euler(x, y, z);
    /// <summary>Forward along <paramref name="forward"/>, up as close as possible to the world up axis.</summary>
    public static void SetLookRotation(this GameObject gameObject, Vector3 forward) => gameObject.Transform.Rotation = Rotation.LookRotation(forward, Vector3.UnitY);
    /// <summary>
    /// The rotation is stored as a quaternion, so the angles must be worked out, one replaced, and
    /// the quaternion rebuilt. Adding a turn by reading an angle and setting it again is therefore
    /// less steady than keeping the angle in the caller.
    /// </summary>
    public static void SetRotationEulerX(this GameObject gameObject, float x) => gameObject.Transform.Rotation = WithEuler(gameObject.Transform.Rotation, x: x);
    /// <summary>
    /// With x at 90 or -90 degrees, y and z turn about the same line and their split is not unique,
    /// so the kept z may differ from the one set earlier.
    /// </summary>
    public static void SetRotationEulerY(this GameObject gameObject, float y) => gameObject.Transform.Rotation = WithEuler(gameObject.Transform.Rotation, y: y);
    public static void SetRotationEulerZ(this GameObject gameObject, float z) => gameObject.Transform.Rotation = WithEuler(gameObject.Transform.Rotation, z: z);

    // Local rotation.
    public static Quaternion GetLocalRotation(this GameObject gameObject) => gameObject.Transform.LocalRotation;
    /// <summary>
    /// Turns the object to match its parent; use ResetRotation to line it up with the world.
    /// </summary>
    public static void ResetLocalRotation(this GameObject gameObject) => gameObject.Transform.LocalRotation = Quaternion.Identity;
    public static void SetLocalRotation(this GameObject gameObject, Quaternion rotation) => gameObject.Transform.LocalRotation = rotation;
    /// <summary>
    /// Replaces all three local angles at once, without reading the current rotation.
    /// </summary>
    public static void SetLocalRotationEuler(this GameObject gameObject, float x, float y, float z) => gameObject.Transform.LocalRotation = Rotation.Euler(x, y, z);
    public static void SetLocalRotationEulerX(this GameObject gameObject, float x) => gameObject.Transform.LocalRotation = WithEuler(gameObject.Transform.LocalRotation, x: x);
    public static void SetLocalRotationEulerY(this GameObject gameObject, float y) => gameObject.Transform.LocalRotation = WithEuler(gameObject.Transform.LocalRotation, y: y);
    /// <summary>
    /// Suits a flat object spun in its parent's plane: from local angles (0, 0, 30), passing 45
    /// gives (0, 0, 45), not 75.
    /// </summary>
    public static void SetLocalRotationEulerZ(this GameObject gameObject, float z) => gameObject.Transform.LocalRotation = WithEuler(gameObject.Transform.LocalRotation, z: z);
}
