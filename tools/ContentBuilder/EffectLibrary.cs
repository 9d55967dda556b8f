using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>The particle effects: the blood burst a damaging prop spawns and the socket's sparks.</summary>
public sealed class EffectLibrary
{
    public const string BloodsPath = "Effects/Bloods";
    readonly Material sparkMaterial;

    public EffectLibrary(ContentWriter output)
    {
        var blood = output.SaveMaterial(new Material(Material.UnlitTransparentShader) { Name = "Blood", Color = Color.FromHex("#B3121C") }, "Effects/Blood");
        sparkMaterial = output.SaveMaterial(new Material(Material.UnlitTransparentShader) { Name = "Spark", Color = Color.FromHex("#FFF1A8") }, "Effects/Spark");
        Bloods = output.SaveTemplate(BuildBloods(blood), BloodsPath);
    }

    /// <summary>The stored blood burst (spawned by path at run time; kept here for tests of the builder).</summary>
    public GameObject Bloods { get; }

    static GameObject BuildBloods(Material material)
    {
        var go = GameObject.CreateDetached("Bloods");
        var particles = go.AddComponent<ParticleSystem>();
        particles.SharedMaterials = [material];
        particles.Duration = 0.4f;
        particles.Looping = false;
        particles.RateOverTime = 0f;
        particles.Bursts = [new ParticleBurst(0f, 26)];
        particles.StartLifetime = new FloatRange(0.5f, 0.9f);
        particles.StartSpeed = new FloatRange(1.5f, 4f);
        particles.StartSize = new FloatRange(0.05f, 0.13f);
        particles.GravityModifier = 1f;
        particles.ConeAngle = 60f;
        particles.StartColor = Color.FromHex("#C0141E");
        particles.ColorOverLifetime = new ColorGradient(Color.FromHex("#D01A22"), Color.FromHex("#5A0008").WithAlpha(0f));
        particles.EndSizeFactor = 0.6f;
        particles.StopAction = ParticleStopAction.Destroy;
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
