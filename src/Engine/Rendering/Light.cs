using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>A light; the renderer uses the first enabled directional light as the sun (shining along its +z).</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public LightShadows Shadows { get; set; } = LightShadows.Soft;
    public float ShadowStrength { get; set; } = 1f;

    /// <summary>Light cast on everything regardless of direction.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.37f, 0.42f);

    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => GameObject.Runtime?.GetSystem<RenderSystem>().Register(this);
    protected override void OnDisable() => GameObject.Runtime?.FindSystem<RenderSystem>()?.Unregister(this);
}
