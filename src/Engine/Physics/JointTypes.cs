using Engine.Core;

namespace Engine.Physics;

public enum ConfigurableJointMotion { Locked, Limited, Free }

public enum RotationDriveMode { XYAndZ, Slerp }

public enum JointProjectionMode { None, PositionAndRotation }

/// <summary>A limit in degrees (angular) or world units (linear); bounciness and contact distance are kept for templates.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float Limit;
    public float Bounciness;
    public float ContactDistance;

    public SoftJointLimit(float limit) { Limit = limit; Bounciness = 0f; ContactDistance = 0f; }
}

/// <summary>A drive toward a target: spring (per radian), damper (per radian per second) and a torque cap.</summary>
[Serializable]
public struct JointDrive
{
    public float PositionSpring;
    public float PositionDamper;
    public float MaximumForce;

    public JointDrive(float positionSpring, float positionDamper, float maximumForce)
    {
        PositionSpring = positionSpring;
        PositionDamper = positionDamper;
        MaximumForce = maximumForce;
    }

    public static JointDrive Default => new(0f, 0f, float.MaxValue);
}
