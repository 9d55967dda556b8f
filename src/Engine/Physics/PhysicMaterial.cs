using Engine.Core;

namespace Engine.Physics;

public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface settings of a collider. Friction and bounciness of a touching pair are combined per pair.</summary>
public sealed class PhysicMaterial : Core.Object
{
    [SerializeField] float staticFriction = 0.6f;
    [SerializeField] float dynamicFriction = 0.6f;
    [SerializeField] float bounciness;
    [SerializeField] PhysicMaterialCombine frictionCombine = PhysicMaterialCombine.Average;
    [SerializeField] PhysicMaterialCombine bounceCombine = PhysicMaterialCombine.Average;

    public PhysicMaterial() { }
    public PhysicMaterial(string name) => Name = name;

    public float StaticFriction { get => staticFriction; set => staticFriction = SettingChecks.NonNegative(value); }
    public float DynamicFriction { get => dynamicFriction; set => dynamicFriction = SettingChecks.NonNegative(value); }
    public float Bounciness { get => bounciness; set => bounciness = SettingChecks.InRange(value, 0f, 1f); }
    public PhysicMaterialCombine FrictionCombine { get => frictionCombine; set => frictionCombine = SettingChecks.Defined(value); }
    public PhysicMaterialCombine BounceCombine { get => bounceCombine; set => bounceCombine = SettingChecks.Defined(value); }

    /// <summary>The friction coefficient of a sliding pair. The solver has one coefficient, so sliding friction is used.</summary>
    internal static float PairFriction(PhysicMaterial? a, PhysicMaterial? b) =>
        Combine(a?.dynamicFriction ?? 0.6f, b?.dynamicFriction ?? 0.6f, Mode(a?.frictionCombine, b?.frictionCombine));

    internal static float PairBounciness(PhysicMaterial? a, PhysicMaterial? b) =>
        Combine(a?.bounciness ?? 0f, b?.bounciness ?? 0f, Mode(a?.bounceCombine, b?.bounceCombine));

    // When the two sides ask for different modes, the one later in the list wins (Maximum over Multiply over ...).
    static PhysicMaterialCombine Mode(PhysicMaterialCombine? a, PhysicMaterialCombine? b)
    {
        var x = a ?? PhysicMaterialCombine.Average;
        var y = b ?? PhysicMaterialCombine.Average;
        return (PhysicMaterialCombine)Math.Max((int)x, (int)y);
    }

    internal static float Combine(float a, float b, PhysicMaterialCombine mode) => mode switch
    {
        PhysicMaterialCombine.Minimum => MathF.Min(a, b),
        PhysicMaterialCombine.Multiply => a * b,
        PhysicMaterialCombine.Maximum => MathF.Max(a, b),
        _ => (a + b) * 0.5f,
    };
}
