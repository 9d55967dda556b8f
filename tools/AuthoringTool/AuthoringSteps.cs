using Engine.Core;
using Engine.Templates;
using Vorlan;

namespace AuthoringTool;

/// <summary>What the authoring editor would run on a template's components when their settings change.</summary>
static class AuthoringSteps
{
    /// <summary>
    /// Runs every step under root; returns how many components it regenerated. Components inside a nested
    /// template instance are left alone: they are regenerated in their own template, and the file that nests it
    /// stores only overrides.
    /// </summary>
    public static int Apply(GameObject root)
    {
        int count = 0;
        foreach (var tube in Own<LineGenerator>(root))
        {
            tube.Generate();
            count++;
        }
        foreach (var capsule in Own<CapsuleRenderer>(root))
        {
            capsule.Generate();
            count++;
        }
        foreach (var target in Own<LevelCameraTarget>(root))
        {
            target.Validate();
            count++;
        }
        return count;
    }

    static IEnumerable<T> Own<T>(GameObject root) where T : Component =>
        root.GetComponentsInChildren<T>(includeInactive: true).Where(c => !InsideNestedTemplate(c.Transform, root.Transform));

    static bool InsideNestedTemplate(Transform transform, Transform root)
    {
        for (var t = transform; t is not null && t != root; t = t.Parent)
            if (TemplateOrigins.InstanceOf(t.GameObject) is not null) return true;
        return TemplateOrigins.InstanceOf(root.GameObject) is not null && TemplateOrigins.SourcePathOf(root.GameObject) is null;
    }
}
