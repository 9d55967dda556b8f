/*
 * Plays the game's sound names against the clips that ship beside the test build, so a missing or
 * renamed asset fails here. It wakes a manager on the real resource folder, requests the effects
 * and the looping tune, steps until loading ends, then checks clip lengths, channels and the log.
 */
using Engine.Hosting;
using Engine.Templates;
using Vorlan;

namespace Game.Tests.sound;

public class ShippedSoundsTests
{
    [Fact]
    public void EveryNameTheGamePlays_LoadsFromTheShippedSoundsFolder()
    {
        using var host = new HeadlessHost();
        Resources.Root = Path.Combine(AppContext.BaseDirectory, "Assets", "Resources");
        var go = new Engine.Core.GameObject("SoundManager");
        // The object stays inactive until the path is set, so the manager wakes with it in place.
        go.SetActive(false);
        var manager = go.AddComponent<SoundManager>();
        manager.assetRootPath = "Sounds";
        go.SetActive(true);

        string[] effects = ["se_grab", "se_break", "se_clear", "se_spark", "se_button", "se_thud"];
        manager.Preload(effects);
        manager.PlayBgm("bgm_main");
        Assert.True(host.StepUntil(() => manager.BgmPlaying && !manager.IsAnyClipLoading(effects), 5));

        Assert.True(manager.BgmLooping);
        foreach (var name in effects)
        {
            Assert.True(manager.clipManager!.GetClipLength(name) > 0.02f, name);
            Assert.NotEqual(SoundManager.NoChannel, manager.PlaySe(name));
        }
        Assert.DoesNotContain(host.Log.Recent, e => e.Type is Engine.Core.LogType.Exception or Engine.Core.LogType.Error);
    }
}
