/*
 * Checks emission, lifetime, stopping and appearance of particle systems by stepping a headless
 * host through fixed time steps. Burst builds a system that emits once at its start, so counts are
 * exact; the looping test uses a steady rate instead. The last test reads the particles from the
 * built frame, the data meant for drawing.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static ParticleSystem Burst(int count, float lifetime, ParticleStopAction stop = ParticleStopAction.None)
    {
        var ps = new GameObject("Blood").AddComponent<ParticleSystem>();
        // With no steady rate, the burst at time 0 is the only source of particles.
        ps.RateOverTime = 0f;
        ps.Duration = 0.1f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = new FloatRange(lifetime);
        ps.StopAction = stop;
        return ps;
    }

    [Fact]
    public void BurstParticles_LiveTheirLifetime_ThenTheSystemStops()
    {
        using var host = new HeadlessHost();
        var ps = Burst(20, 0.5f);
        host.Step(0.1f);
        Assert.Equal(20, ps.ParticleCount);
        // This brings the total to 0.5 s, where all 20 are still counted; the 0.11 s that follow
        // carry them past their lifetime.
        host.Step(4, 0.1f);
        Assert.Equal(20, ps.ParticleCount);
        host.Step(0.11f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void StopActionDestroy_RemovesTheObject_OnceTheLastParticleHasDied()
    {
        using var host = new HeadlessHost();
        var ps = Burst(5, 0.3f, ParticleStopAction.Destroy);
        host.Step(3, 0.1f);
        Assert.True(ps.GameObject != null);
        host.Step(0.2f);
        // The comparison with null turns true once the object is destroyed, although ps itself is
        // still referenced.
        Assert.True(ps.GameObject == null);
    }

    [Fact]
    public void RateOverTime_EmitsForTheDurationOnly_UnlessLooping()
    {
        using var host = new HeadlessHost();
        var once = new GameObject("Once").AddComponent<ParticleSystem>();
        once.RateOverTime = 10f;
        once.Duration = 1f;
        // Far longer than the 3 s simulated, so no particle dies and the count equals the number
        // emitted: 10 per second give 10 in one second and 30 in three.
        once.StartLifetime = new FloatRange(100f);
        var loop = new GameObject("Loop").AddComponent<ParticleSystem>();
        loop.RateOverTime = 10f;
        loop.Duration = 1f;
        loop.Looping = true;
        loop.StartLifetime = new FloatRange(100f);
        host.Step(30, 0.1f);
        Assert.Equal(10, once.ParticleCount);
        Assert.Equal(30, loop.ParticleCount);
    }

    [Fact]
    public void Gravity_SpeedAndColourOverLifetime_ShapeWhatTheFrameShows()
    {
        using var host = new HeadlessHost();
        var ps = Burst(1, 1f);
        ps.StartSpeed = new FloatRange(0f);
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = new ColorGradient(Color.White, Color.Clear);
        // The first step emits the particle; the next two age it by 0.5 s, half its lifetime, so
        // the fade from opaque to clear stands at alpha 0.5.
        host.Step(0.1f);
        host.Step(2, 0.25f);
        var frame = host.Runtime.GetSystem<RenderSystem>().BuildFrame();
        var p = frame.Particles.Single().Particles.Single();
        Assert.True(p.Position.Y < -1f, $"{p.Position}"); // fell under gravity for 0.5 s
        Assert.Equal(0.5f, p.Color.A, 0.01f);
    }
}
