using Engine.Core;
using Vorlan;

namespace AuthoringTool;

/// <summary>What the authoring editor would run on a template's components when their settings change.</summary>
static class AuthoringSteps
{
    /// <summary>Runs every step under root; returns how many components it regenerated.</summary>
    public static int Apply(GameObject root)
    {
        int count = 0;
        foreach (var tube in root.GetComponentsInChildren<LineGenerator>(includeInactive: true))
        {
            tube.Generate();
            count++;
        }
        foreach (var capsule in root.GetComponentsInChildren<CapsuleRenderer>(includeInactive: true))
        {
            capsule.Generate();
            count++;
        }
        return count;
    }
}
