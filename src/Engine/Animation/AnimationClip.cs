using System.Numerics;

namespace Engine.Animation;

[Serializable]
public sealed class RotationKey
{
    public float Time;
    public Quaternion Value = Quaternion.Identity;
}

[Serializable]
public sealed class PositionKey
{
    public float Time;
    public Vector3 Value;
}

/// <summary>Keyframes of one transform, addressed by its path below the animated object.</summary>
[Serializable]
public sealed class BoneCurve
{
    public string Path = "";
    public List<RotationKey> Rotation = new();
    public List<PositionKey> Position = new();
}

/// <summary>Keyframed local rotations and positions per transform path, stored as data inside the template of
/// the animator that plays it.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = "";
    public float Length = 1f;
    public bool Loop = true;
    public List<BoneCurve> Curves = new();

    /// <summary>Clip time for a playback time: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(time, 0f, Length);
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    public static Quaternion SampleRotation(List<RotationKey> keys, float time)
    {
        if (keys.Count == 0) return Quaternion.Identity;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            float u = EasedFraction(keys[i - 1].Time, keys[i].Time, time);
            return Quaternion.Normalize(Quaternion.Slerp(keys[i - 1].Value, keys[i].Value, u));
        }
        return keys[^1].Value;
    }

    public static Vector3 SamplePosition(List<PositionKey> keys, float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            return Vector3.Lerp(keys[i - 1].Value, keys[i].Value, EasedFraction(keys[i - 1].Time, keys[i].Time, time));
        }
        return keys[^1].Value;
    }

    // Both samplers: the value at time between the keys around it, held before the first and after the last
    // (written out per key type, as this runs for every animated bone every frame).
    static float EasedFraction(float start, float end, float time)
    {
        float span = end - start;
        return SmoothStep(span > 0f ? (time - start) / span : 1f);
    }

    // Eased between keys so a handful of keys gives smooth, organic motion.
    static float SmoothStep(float u) => u * u * (3f - 2f * u);
}
