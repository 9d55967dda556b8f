using Engine.Core;
using Engine.Templates;

namespace Vorlan.HyperCasual;

/// <summary>Creates the ad wrapper from its template at boot unless one already runs, and keeps it for good.</summary>
public class ScalabilityAdWrapperLauncher : Behaviour
{
    public const string resourcePath = "Vorlan/HyperCasual/Prefabs/ScalabilityAdWrapper";

    protected override void Awake()
    {
        var runtime = GameObject.Runtime;
        if (runtime == null || runtime.FindObjectOfType<ScalabilityAdWrapper>() != null) return;
        var template = Resources.Load<ScalabilityAdWrapper>(resourcePath);
        if (template != null) Object.Instantiate(template.GameObject);
    }
}

/// <summary>Creates the marketing-test kit from its template at boot unless one already runs.</summary>
public class CpiTestKitLauncher : Behaviour
{
    public const string resourcePath = "Vorlan/HyperCasual/Prefabs/CpiKit";

    protected override void Awake()
    {
        var runtime = GameObject.Runtime;
        if (runtime == null || runtime.FindObjectOfType<CpiTestKit>() != null) return;
        var template = Resources.Load<CpiTestKit>(resourcePath);
        if (template != null) Object.Instantiate(template.GameObject);
    }
}
