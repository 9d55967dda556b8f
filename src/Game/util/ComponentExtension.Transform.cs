/*
 * Lets callers place, turn and scale a component's object in one call by writing to the Transform
 * behind it. Whole-value setters store what they are given, while axis setters read the current
 * vector, swap the named axes through With and write it back. Members that take a Vector3 but name
 * fewer axes pick those out and forward to the float overload. Setters for a single angle go
 * through WithEuler, which turns the quaternion into angles and back. Nothing is kept between
 * calls, so an axis change builds on whatever the transform holds at that moment.
 */
using System.Numerics;
using Engine.Core;
using static TransformShortcuts;

// One-line moves, scales and turns of a component's transform. A suffix names the axes that change; the
// others keep their values. Euler angles are degrees in the engine's convention (z, then x, then y).
public static partial class ComponentExtension
{
    // World position.
    public static void ResetPos(this Component component) => component.Transform.Position = Vector3.Zero;
    public static void SetPos(this Component component, Vector3 xyz) => component.Transform.Position = xyz;
    public static void SetPos(this Component component, float x, float y, float z) => component.Transform.Position = new Vector3(x, y, z);
    /// <summary>
    /// Reads xyz.X alone, so a caller can line up with another object's position without splitting
    /// the vector.
    /// </summary>
    public static void SetPosX(this Component component, Vector3 xyz) => component.SetPosX(xyz.X);
    /// <summary>
    /// Vector3 is a struct, so Position.X cannot be assigned through the property; With builds a
    /// new vector and the whole of it is written back. From (1, 2, 3), SetPosX(5) gives (5, 2, 3).
    /// </summary>
    public static void SetPosX(this Component component, float x) => component.Transform.Position = With(component.Transform.Position, x: x);
    public static void SetPosY(this Component component, Vector3 xyz) => component.SetPosY(xyz.Y);
    public static void SetPosY(this Component component, float y) => component.Transform.Position = With(component.Transform.Position, y: y);
    public static void SetPosZ(this Component component, Vector3 xyz) => component.SetPosZ(xyz.Z);
    public static void SetPosZ(this Component component, float z) => component.Transform.Position = With(component.Transform.Position, z: z);
    public static void SetPosXY(this Component component, Vector3 xyz) => component.SetPosXY(xyz.X, xyz.Y);
    /// <summary>
    /// One read and one write cover both axes, where SetPosX followed by SetPosY would pass through
    /// a halfway position.
    /// </summary>
    public static void SetPosXY(this Component component, float x, float y) => component.Transform.Position = With(component.Transform.Position, x: x, y: y);
    public static void SetPosXZ(this Component component, Vector3 xyz) => component.SetPosXZ(xyz.X, xyz.Z);
    /// <summary>
    /// The second number is z, not y: from (1, 2, 3), SetPosXZ(7, 9) gives (7, 2, 9).
    /// </summary>
    public static void SetPosXZ(this Component component, float x, float z) => component.Transform.Position = With(component.Transform.Position, x: x, z: z);
    public static void SetPosYZ(this Component component, Vector3 xyz) => component.SetPosYZ(xyz.Y, xyz.Z);
    public static void SetPosYZ(this Component component, float y, float z) => component.Transform.Position = With(component.Transform.Position, y: y, z: z);
    /// <summary>
    /// Adds to the current position, so a repeated call moves the object again, while a repeated
    /// setter changes nothing more. The amount is used as given; a caller that moves something
    /// every frame must scale it by the elapsed time.
    /// </summary>
    public static void AddPos(this Component component, Vector3 xyz) => component.Transform.Position += xyz;
    public static void AddPos(this Component component, float x, float y, float z) => component.Transform.Position += new Vector3(x, y, z);
    public static void AddPosX(this Component component, Vector3 xyz) => component.AddPosX(xyz.X);
    /// <summary>
    /// The zeros leave y and z as they were. The offset runs along the world x axis, whichever way
    /// the object is turned.
    /// </summary>
    public static void AddPosX(this Component component, float x) => component.Transform.Position += new Vector3(x, 0f, 0f);
    public static void AddPosY(this Component component, Vector3 xyz) => component.AddPosY(xyz.Y);
    public static void AddPosY(this Component component, float y) => component.Transform.Position += new Vector3(0f, y, 0f);
    public static void AddPosZ(this Component component, Vector3 xyz) => component.AddPosZ(xyz.Z);
    public static void AddPosZ(this Component component, float z) => component.Transform.Position += new Vector3(0f, 0f, z);
    public static void AddPosXY(this Component component, Vector3 xyz) => component.AddPosXY(xyz.X, xyz.Y);
    public static void AddPosXY(this Component component, float x, float y) => component.Transform.Position += new Vector3(x, y, 0f);

    // Local position.
    public static void ResetLPos(this Component component) => component.Transform.LocalPosition = Vector3.Zero;
    /// <summary>
    /// Measured from the parent, so the same numbers mean another world place under another parent.
    /// </summary>
    public static void SetLPos(this Component component, Vector3 xyz) => component.Transform.LocalPosition = xyz;
    public static void SetLPos(this Component component, float x, float y, float z) => component.Transform.LocalPosition = new Vector3(x, y, z);
    public static void SetLPosX(this Component component, Vector3 xyz) => component.SetLPosX(xyz.X);
    /// <summary>
    /// The value read and the value written must both be LocalPosition; reading Position here would
    /// carry world coordinates into the parent's space for the two kept axes.
    /// </summary>
    public static void SetLPosX(this Component component, float x) => component.Transform.LocalPosition = With(component.Transform.LocalPosition, x: x);
    public static void SetLPosY(this Component component, Vector3 xyz) => component.SetLPosY(xyz.Y);
    public static void SetLPosY(this Component component, float y) => component.Transform.LocalPosition = With(component.Transform.LocalPosition, y: y);
    public static void SetLPosZ(this Component component, Vector3 xyz) => component.SetLPosZ(xyz.Z);
    public static void SetLPosZ(this Component component, float z) => component.Transform.LocalPosition = With(component.Transform.LocalPosition, z: z);
    public static void SetLPosXY(this Component component, Vector3 xyz) => component.SetLPosXY(xyz.X, xyz.Y);
    public static void SetLPosXY(this Component component, float x, float y) => component.Transform.LocalPosition = With(component.Transform.LocalPosition, x: x, y: y);
    public static void SetLPosXZ(this Component component, Vector3 xyz) => component.SetLPosXZ(xyz.X, xyz.Z);
    public static void SetLPosXZ(this Component component, float x, float z) => component.Transform.LocalPosition = With(component.Transform.LocalPosition, x: x, z: z);
    public static void SetLPosYZ(this Component component, Vector3 xyz) => component.SetLPosYZ(xyz.Y, xyz.Z);
    public static void SetLPosYZ(this Component component, float y, float z) => component.Transform.LocalPosition = With(component.Transform.LocalPosition, y: y, z: z);
    /// <summary>
    /// The offset is counted in the parent's space: under an unrotated parent scaled by 2, adding 1
    /// on x moves the object 2 world units.
    /// </summary>
    public static void AddLPos(this Component component, float x, float y, float z) => component.Transform.LocalPosition += new Vector3(x, y, z);
    public static void AddLPos(this Component component, Vector3 xyz) => component.Transform.LocalPosition += xyz;
    /// <summary>
    /// The local adders for one or two axes take floats only, unlike AddPosX and its kin.
    /// </summary>
    public static void AddLPosX(this Component component, float x) => component.Transform.LocalPosition += new Vector3(x, 0f, 0f);
    public static void AddLPosY(this Component component, float y) => component.Transform.LocalPosition += new Vector3(0f, y, 0f);
    public static void AddLPosZ(this Component component, float z) => component.Transform.LocalPosition += new Vector3(0f, 0f, z);
    public static void AddLPosXY(this Component component, float x, float y) => component.Transform.LocalPosition += new Vector3(x, y, 0f);

    // Local scale.
    public static void ResetLScale(this Component component) => component.Transform.LocalScale = Vector3.One;
    public static void SetLScale(this Component component, Vector3 xyz) => component.Transform.LocalScale = xyz;
    /// <summary>
    /// The one-float constructor fills all three axes, so SetLScale(2) gives (2, 2, 2) and drops
    /// any earlier stretch.
    /// </summary>
    public static void SetLScale(this Component component, float xyz) => component.Transform.LocalScale = new Vector3(xyz);
    public static void SetLScale(this Component component, float x, float y, float z) => component.Transform.LocalScale = new Vector3(x, y, z);
    public static void SetLScaleX(this Component component, float x) => component.Transform.LocalScale = With(component.Transform.LocalScale, x: x);
    public static void SetLScaleY(this Component component, float y) => component.Transform.LocalScale = With(component.Transform.LocalScale, y: y);
    public static void SetLScaleZ(this Component component, float z) => component.Transform.LocalScale = With(component.Transform.LocalScale, z: z);
    /// <summary>
    /// Keeps z, unlike the one-float SetLScale: from (1, 1, 1), SetLScaleXY(3) gives (3, 3, 1).
    /// </summary>
    public static void SetLScaleXY(this Component component, float xy) => component.SetLScaleXY(xy, xy);
    public static void SetLScaleXY(this Component component, float x, float y) => component.Transform.LocalScale = With(component.Transform.LocalScale, x: x, y: y);

    // World rotation.
    public static void ResetRot(this Component component) => component.Transform.Rotation = Quaternion.Identity;
    public static void SetRot(this Component component, Quaternion rotation) => component.Transform.Rotation = rotation;
    /// <summary>
    /// The vector holds one angle per axis in degrees; it is not a direction to face.
    /// </summary>
    public static void SetRot(this Component component, Vector3 rotation) => component.Transform.Rotation = Rotation.Euler(rotation);
    /// <summary>
    /// Built from the three angles alone, so nothing of the current rotation survives. To set
    /// several angles, one call here avoids the trip through ToEuler that each single-angle setter
    /// makes.
    /// </summary>
    public static void SetRot(this Component component, float x, float y, float z) => component.Transform.Rotation = Rotation.Euler(x, y, z);
    /// <summary>
    /// Replaces the angle and does not add to it. The other two come from ToEuler, and since
    /// different triples can describe one rotation, they may not be the numbers that were once
    /// passed to SetRot.
    /// </summary>
    public static void SetRotX(this Component component, float x) => component.Transform.Rotation = WithEuler(component.Transform.Rotation, x: x);
    /// <summary>
    /// If the current rotation reads back as (10, 20, 30), SetRotY(90) rebuilds it from (10, 90,
    /// 30).
    /// </summary>
    public static void SetRotY(this Component component, float y) => component.Transform.Rotation = WithEuler(component.Transform.Rotation, y: y);
    public static void SetRotZ(this Component component, float z) => component.Transform.Rotation = WithEuler(component.Transform.Rotation, z: z);

    // Local rotation.
    public static void ResetLRot(this Component component) => component.Transform.LocalRotation = Quaternion.Identity;
    public static void SetLRot(this Component component, Quaternion rotation) => component.Transform.LocalRotation = rotation;
    /// <summary>
    /// Angles are relative to the parent: 0, 0, 0 lines the object up with its parent, not with the
    /// world axes.
    /// </summary>
    public static void SetLRot(this Component component, float x, float y, float z) => component.Transform.LocalRotation = Rotation.Euler(x, y, z);
    /// <summary>
    /// Works on LocalRotation at both ends, so the parent's own turn does not enter the angles that
    /// are kept.
    /// </summary>
    public static void SetLRotX(this Component component, float x) => component.Transform.LocalRotation = WithEuler(component.Transform.LocalRotation, x: x);
    public static void SetLRotY(this Component component, float y) => component.Transform.LocalRotation = WithEuler(component.Transform.LocalRotation, y: y);
    public static void SetLRotZ(this Component component, float z) => component.Transform.LocalRotation = WithEuler(component.Transform.LocalRotation, z: z);
}
