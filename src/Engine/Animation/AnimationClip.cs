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

    public static Quaternion SampleRotation(List<RotationKey> keys, float time) =>
        keys.Count == 0 ? Quaternion.Identity
            : Sample(keys, time, k => k.Time, k => k.Value, (a, b, u) => Quaternion.Normalize(Quaternion.Slerp(a, b, u)));

    public static Vector3 SamplePosition(List<PositionKey> keys, float time) =>
        keys.Count == 0 ? Vector3.Zero : Sample(keys, time, k => k.Time, k => k.Value, Vector3.Lerp);

    /// <summary>The value at time between the keys around it (held before the first and after the last).</summary>
    static TValue Sample<TKey, TValue>(List<TKey> keys, float time, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf, Func<TValue, TValue, float, TValue> blend)
    {
        if (time <= timeOf(keys[0])) return valueOf(keys[0]);
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > timeOf(keys[i])) continue;
            float start = timeOf(keys[i - 1]);
            float span = timeOf(keys[i]) - start;
            float u = span > 0f ? (time - start) / span : 1f;
            return blend(valueOf(keys[i - 1]), valueOf(keys[i]), SmoothStep(u));
        }
        return valueOf(keys[^1]);
    }

    // Eased between keys so a handful of keys gives smooth, organic motion.
    static float SmoothStep(float u) => u * u * (3f - 2f * u);
}
