using System.Numerics;

namespace Engine.Animation;

[Serializable]
public sealed class RotationKey
{
    public float time;
    public Quaternion value = Quaternion.Identity;
}

[Serializable]
public sealed class PositionKey
{
    public float time;
    public Vector3 value;
}

/// <summary>Keyframes of one transform, addressed by its path below the animated object.</summary>
[Serializable]
public sealed class BoneCurve
{
    public string path = "";
    public List<RotationKey> rotation = new();
    public List<PositionKey> position = new();
}

/// <summary>Keyframed local rotations and positions per transform path, stored as data inside the template of
/// the animator that plays it.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop = true;
    public List<BoneCurve> curves = new();

    /// <summary>Clip time for a playback time: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(float time)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, length);
        float t = time % length;
        return t < 0f ? t + length : t;
    }

    public static Quaternion SampleRotation(List<RotationKey> keys, float time)
    {
        if (keys.Count == 0) return Quaternion.Identity;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                float u = span > 0f ? (time - a.time) / span : 1f;
                return Quaternion.Normalize(Quaternion.Slerp(a.value, b.value, SmoothStep(u)));
            }
        }
        return keys[^1].value;
    }

    public static Vector3 SamplePosition(List<PositionKey> keys, float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].time) return keys[0].value;
        for (int i = 1; i < keys.Count; i++)
        {
            if (time <= keys[i].time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.time - a.time;
                float u = span > 0f ? (time - a.time) / span : 1f;
                return Vector3.Lerp(a.value, b.value, SmoothStep(u));
            }
        }
        return keys[^1].value;
    }

    // Eased between keys so a handful of keys gives smooth, organic motion.
    static float SmoothStep(float u) => u * u * (3f - 2f * u);
}
