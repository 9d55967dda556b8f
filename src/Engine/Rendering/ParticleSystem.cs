using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU each Update with the scaled frame time: emission by rate and by bursts over a
/// duration (looping or once), start lifetime, speed and size picked per particle, gravity, colour over
/// lifetime, and a stop action once the system has finished and its last particle has died.
/// Random picks come from a per-system seed, so a play repeats exactly.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    readonly List<Particle> particles = new();
    Random random = new(1);
    float playTime;
    float emitDebt;
    int nextBurst;
    bool playing;
    bool emitting;

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(5f);
    public FloatRange StartSize { get; set; } = new(0.1f);
    public FloatRange StartRotation { get; set; } = new(0f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of Physics-like gravity (0, −9.81, 0) applied to the particles.</summary>
    public float GravityModifier { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }
    public float RateOverTime { get; set; } = 10f;
    public ParticleBurst[] Bursts { get; set; } = [];
    public int MaxParticles { get; set; } = 1000;
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25f;
    /// <summary>New particles start this far from the centre in their direction of flight.</summary>
    public float ShapeRadius { get; set; }
    public ColorGradient? ColorOverLifetime { get; set; }
    /// <summary>Size factor at the end of life (1: constant size); blended linearly over the age.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;
    public int RandomSeed { get; set; } = 1;

    public bool IsPlaying => playing;
    public bool IsEmitting => emitting;
    public int ParticleCount => particles.Count;
    public float Time => playTime;

    /// <summary>True while playing or while particles are alive.</summary>
    public bool IsAlive() => playing || particles.Count > 0;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        if (playing && emitting) return;
        random = new Random(RandomSeed);
        playing = true;
        emitting = true;
        playTime = 0f;
        emitDebt = 0f;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives (or are removed at once when asked).</summary>
    public void Stop(bool clear = false)
    {
        emitting = false;
        if (clear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Emits particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && particles.Count < MaxParticles; i++) particles.Add(NewParticle());
    }

    protected override void Update() => Simulate(Core.Time.DeltaTime);

    /// <summary>Advances the system by dt seconds (Update calls this with the frame's scaled time).</summary>
    public void Simulate(float dt)
    {
        if (dt < 0f || !float.IsFinite(dt)) return;
        // Age first, so particles born in this step start their lives at age 0.
        Age(dt);
        if (emitting) EmitFor(dt);
        if (playing && !emitting && particles.Count == 0) Finish();
    }

    void EmitFor(float dt)
    {
        float start = playTime;
        playTime += dt;
        while (nextBurst < Bursts.Length && Bursts[nextBurst].Time <= MathF.Min(playTime, Duration))
            Emit(Bursts[nextBurst++].Count);
        float activeEnd = Looping ? playTime : MathF.Min(playTime, Duration);
        if (activeEnd > start)
        {
            emitDebt += (activeEnd - start) * RateOverTime;
            int n = (int)emitDebt;
            emitDebt -= n;
            Emit(n);
        }
        if (playTime >= Duration)
        {
            if (Looping)
            {
                playTime -= Duration;
                nextBurst = 0;
                while (nextBurst < Bursts.Length && Bursts[nextBurst].Time <= playTime) Emit(Bursts[nextBurst++].Count);
            }
            else emitting = false;
        }
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f, 0f) * GravityModifier;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles.RemoveAt(i);
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            particles[i] = p;
        }
    }

    void Finish()
    {
        playing = false;
        switch (StopAction)
        {
            case ParticleStopAction.Destroy: Destroy(GameObject); break;
            case ParticleStopAction.Disable: GameObject.SetActive(false); break;
        }
    }

    Particle NewParticle()
    {
        var direction = PickDirection();
        var speed = StartSpeed.Pick(random);
        var position = direction * ShapeRadius;
        var velocity = direction * speed;
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        return new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(1e-4f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            Rotation = StartRotation.Pick(random),
            StartColor = StartColor,
        };
    }

    Vector3 PickDirection()
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
                {
                    float maxAngle = Mathf.Clamp(ConeAngle, 0f, 90f) * MathF.PI / 180f;
                    float cosMax = MathF.Cos(maxAngle);
                    float z = 1f - random.NextSingle() * (1f - cosMax);
                    float phi = random.NextSingle() * MathF.Tau;
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                }
            default:
                {
                    float z = random.NextSingle() * 2f - 1f;
                    float phi = random.NextSingle() * MathF.Tau;
                    float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                    var d = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
                    return Shape == ParticleShape.Hemisphere ? d with { Z = MathF.Abs(z) } : d;
                }
        }
    }

    public override Bounds Bounds
    {
        get
        {
            if (particles.Count == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(WorldPosition(particles[0]), default);
            foreach (var p in particles) b.Encapsulate(WorldPosition(p));
            return b;
        }
    }

    Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    internal override void Collect(FrameBuilder frame)
    {
        if (particles.Count == 0) return;
        var list = new ParticleVertex[particles.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var p = particles[i];
            float t = p.Age / p.Lifetime;
            var color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
            float size = p.Size * (1f + (EndSizeFactor - 1f) * t);
            list[i] = new ParticleVertex(WorldPosition(p), size, color, p.Rotation);
        }
        frame.Particles.Add(new ParticleDraw(list, LiveSharedMaterial, GameObject.Layer));
    }
}
