using System.Numerics;
using Engine.Core;

namespace Vorlan;

/// <summary>Moves its object along a Lissajous path about a centre: sandbox content for the fitting cameras.</summary>
public class Orbiter : Behaviour
{
    public Vector3 center;
    public Vector3 amplitude = Vector3.One;
    /// <summary>Angular speed per axis, radians per second.</summary>
    public Vector3 speed = new(0.7f, 1.1f, 0.5f);
    public Vector3 phase;

    [NonSerialized] float time;

    protected override void Update()
    {
        time += Time.DeltaTime;
        Transform.LocalPosition = center + amplitude * new Vector3(
            MathF.Sin(speed.X * time + phase.X), MathF.Sin(speed.Y * time + phase.Y), MathF.Sin(speed.Z * time + phase.Z));
    }
}
