using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>The particle effects: the blood burst a damaging prop spawns, the burst at a torn joint and the socket's sparks.</summary>
public sealed class EffectLibrary
{
    public const string BloodsPath = "Effects/Bloods";
    public const string BreakBurstPath = "Effects/BreakBurst";
    readonly Material sparkMaterial;

    public EffectLibrary(ContentWriter output)
    {
        var blood = output.SaveMaterial(new Material(Material.UnlitTransparentShader) { Name = "Blood", Color = Color.White }, "Effects/Blood");
        sparkMaterial = output.SaveMaterial(new Material(Material.UnlitTransparentShader) { Name = "Spark", Color = Color.FromHex("#FFF1A8") }, "Effects/Spark");
        Bloods = output.SaveTemplate(BuildBloods(blood), BloodsPath);
        BreakBurst = output.SaveTemplate(BuildBreakBurst(blood), BreakBurstPath);
    }

    /// <summary>The stored blood burst (spawned by path at run time; kept here for tests of the builder).</summary>
    public GameObject Bloods { get; }

    /// <summary>The stored burst a torn joint spawns.</summary>
    public GameObject BreakBurst { get; }

    /// <summary>
    /// A spray a player sees from the level camera: droplets thrown out on the play plane that fall back under
    /// gravity, over a short bright splash that swells and fades where the hit was.
    /// </summary>
    static GameObject BuildBloods(Material material) => BuildSpray("Bloods", material, droplets: 30, speed: new FloatRange(2f, 5f), size: new FloatRange(0.07f, 0.16f), splash: 0.4f);

    /// <summary>The burst at a torn joint: more and faster than a hit, so the moment of the break stands out.</summary>
    static GameObject BuildBreakBurst(Material material) => BuildSpray("BreakBurst", material, droplets: 45, speed: new FloatRange(2.5f, 6.5f), size: new FloatRange(0.08f, 0.2f), splash: 0.55f);

    static GameObject BuildSpray(string name, Material material, int droplets, FloatRange speed, FloatRange size, float splash)
    {
        var go = GameObject.CreateDetached(name);
        var particles = go.AddComponent<ParticleSystem>();
        particles.SharedMaterials = [material];
        particles.Duration = 0.3f;
        particles.Looping = false;
        particles.RateOverTime = 0f;
        particles.Bursts = [new ParticleBurst(0f, droplets), new ParticleBurst(0.06f, droplets / 3)];
        particles.StartLifetime = new FloatRange(0.6f, 1.1f);
        particles.StartSpeed = speed;
        particles.StartSize = size;
        particles.GravityModifier = 1f;
        particles.Drag = 0.6f;
        particles.Shape = ParticleShape.Sphere;
        particles.StartColor = Color.FromHex("#D9101C");
        particles.ColorOverLifetime = new ColorGradient(Color.FromHex("#E8141F"), Color.FromHex("#9A0712").WithAlpha(0f));
        particles.EndSizeFactor = 0.7f;
        particles.StopAction = ParticleStopAction.Destroy;

        var splashObject = GameObject.CreateDetached("Splash");
        splashObject.Transform.SetParent(go.Transform, false);
        var puff = splashObject.AddComponent<ParticleSystem>();
        puff.SharedMaterials = [material];
        puff.Duration = 0.1f;
        puff.Looping = false;
        puff.RateOverTime = 0f;
        puff.Bursts = [new ParticleBurst(0f, 4)];
        puff.StartLifetime = new FloatRange(0.25f, 0.4f);
        puff.StartSpeed = new FloatRange(0.3f, 0.8f);
        puff.StartSize = new FloatRange(splash * 0.7f, splash);
        puff.Shape = ParticleShape.Sphere;
        puff.StartColor = Color.FromHex("#FF3B3B");
        puff.ColorOverLifetime = new ColorGradient(Color.FromHex("#FF4040").WithAlpha(0.7f), Color.FromHex("#E01020").WithAlpha(0f));
        puff.EndSizeFactor = 1.8f;
        puff.StopAction = ParticleStopAction.Destroy;
        return go;
    }

    /// <summary>The socket's spark effect: an object inside the level that the socket copies for every spark.</summary>
    public GameObject Sparks(GameObject parent)
    {
        var go = GameObject.CreateDetached("Sparks");
        go.Transform.SetParent(parent.Transform, false);
        var particles = go.AddComponent<ParticleSystem>();
        particles.SharedMaterials = [sparkMaterial];
        particles.Duration = 0.2f;
        particles.Looping = false;
        particles.RateOverTime = 0f;
        particles.Bursts = [new ParticleBurst(0f, 14)];
        particles.StartLifetime = new FloatRange(0.15f, 0.35f);
        particles.StartSpeed = new FloatRange(3f, 7f);
        particles.StartSize = new FloatRange(0.03f, 0.07f);
        particles.GravityModifier = 0.4f;
        particles.Shape = ParticleShape.Sphere;
        particles.StartColor = Color.White;
        particles.ColorOverLifetime = new ColorGradient(Color.FromHex("#FFFFFF"), Color.FromHex("#FFB000").WithAlpha(0f));
        particles.StopAction = ParticleStopAction.Destroy;
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }
}
