namespace ContentBuilder;

/// <summary>Everything the builder writes, in dependency order: assets first, then the templates that use them.</summary>
public static class ContentSet
{
    public static void WriteAll(ContentWriter output, RigDescription rig)
    {
        KitTemplates.WriteAll(output);
        var props = new PropLibrary(output);
        var effects = new EffectLibrary(output);
        OnBreakTexture(output);
        var ragdoll = output.SaveTemplate(RagdollBuilder.Build(rig, Palette.Default, output), RagdollBuilder.TemplatePath);
        var sources = new LevelSources(ragdoll, props, effects);
        var levels = new List<Engine.Core.GameObject>();
        foreach (var level in LevelCatalog.Build(sources).Concat(ExtraLevels.Build(sources)))
            levels.Add(output.SaveTemplate(level, "Levels/" + level.Name));
        MainScene.Write(output, levels);
        MainScene.WritePreview(output, levels[0]);
    }

    /// <summary>The pale, cracked look a ragdoll takes when it breaks.</summary>
    static void OnBreakTexture(ContentWriter output)
    {
        const int size = 64;
        output.SavePng("Player/OnBreakTexture", size, size, (x, y) =>
        {
            // A light stone grain with a few dark cracks.
            float grain = 0.85f + 0.1f * MathF.Sin(x * 0.9f) * MathF.Cos(y * 1.3f);
            bool crack = Math.Abs(x - y - 8) < 1 || Math.Abs(x + y - 70) < 1 || Math.Abs(2 * x - y - 30) < 1;
            float v = crack ? 0.45f : grain;
            return new Engine.Core.Color(v, v, v * 0.98f, 1f);
        });
    }
}
