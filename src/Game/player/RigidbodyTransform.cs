/*
 * Overwrites each local axis whose lock flag is set with its stored value and leaves the other
 * axes to whatever else moves the object.
 */
using Engine.Core;

/// <summary>Holds chosen local position and rotation axes at fixed values every frame.</summary>
public class RigidbodyTransform : Behaviour
{
    public bool lockX;
    public bool lockY;
    public bool lockZ;
    public float x;
    public float y;
    public float z;
    public bool lockRotX;
    public bool lockRotY;
    public bool lockRotZ;
    public float rotX;
    public float rotY;
    public float rotZ;

    /// <summary>
    /// Runs per frame, not per physics step, so a locked axis can drift until the next Update.
    /// </summary>
    protected override void Update()
    {
        if (lockX) this.SetLPosX(x);
        if (lockY) this.SetLPosY(y);
        if (lockZ) this.SetLPosZ(z);
        if (lockRotX) this.SetLRotX(rotX);
        if (lockRotY) this.SetLRotY(rotY);
        if (lockRotZ) this.SetLRotZ(rotZ);
    }
}
