using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A value picked uniformly between Min and Max for each particle (equal ends: a constant).</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float constant) : this(constant, constant) { }
    public FloatRange(float min, float max) { Min = min; Max = max; }

    public readonly float Pick(Random random) => Min == Max ? Min : Min + (Max - Min) * random.NextSingle();

    public static implicit operator FloatRange(float constant) => new(constant);
}

/// <summary>A number of particles emitted at once, Time seconds after the system starts playing.</summary>
[Serializable]
public struct ParticleBurst
{
    public float Time;
    public int Count;

    public ParticleBurst(float time, int count) { Time = time; Count = count; }
}

/// <summary>Colours keyed over a particle's normalised age (0 born, 1 dead), linearly blended between keys.</summary>
[Serializable]
public sealed class ColorGradient
{
    public List<GradientKey> Keys = new();

    public ColorGradient() { }

    public ColorGradient(Color start, Color end)
    {
        Keys.Add(new GradientKey(0f, start));
        Keys.Add(new GradientKey(1f, end));
    }

    public Color Evaluate(float t)
    {
        if (Keys.Count == 0) return Color.White;
        if (t <= Keys[0].Time) return Keys[0].Color;
        for (int i = 1; i < Keys.Count; i++)
        {
            var a = Keys[i - 1];
            var b = Keys[i];
            if (t <= b.Time) return Color.Lerp(a.Color, b.Color, b.Time > a.Time ? (t - a.Time) / (b.Time - a.Time) : 1f);
        }
        return Keys[^1].Color;
    }
}

[Serializable]
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color) { Time = time; Color = color; }
}

/// <summary>Where new particles appear and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre in a random direction.</summary>
    Sphere,
    /// <summary>From the centre in a random direction on the +z side.</summary>
    Hemisphere,
    /// <summary>Along +z within ConeAngle degrees of the axis.</summary>
    Cone,
}

public enum ParticleSimulationSpace { Local, World }

/// <summary>What happens when the system has stopped and its last particle has died.</summary>
public enum ParticleStopAction { None, Disable, Destroy }

internal struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Color StartColor;
}
