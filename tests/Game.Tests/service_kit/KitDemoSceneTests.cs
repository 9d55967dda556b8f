/*
 * Boots whole scenes in a headless engine and checks that the kit works when wired up from scene
 * data instead of by a test fixture. The demo scene is stepped for a fixed number of frames while
 * the test notes which windows appeared; the main scene is stepped until an interstitial is ready.
 * Asset types are registered before a scene is booted, and the host's log is searched afterwards
 * for problems that did not stop the run.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.Assets;
using Vorlan.HyperCasual;

namespace Game.Tests.service_kit;

public class KitDemoSceneTests
{
    [Fact]
    public void The_demo_scene_walks_through_every_kit_window_without_errors()
    {
        using var host = new HeadlessHost();
        RenderAssets.Register();
        host.BootScene("Vorlan/Demo/KitDemo");
        var service = host.Runtime.FindObjectOfType<SystemService>()!;
        // Windows open and close during the run, so sightings are collected frame by frame; the
        // state after the last frame would miss those already closed.
        bool sawConsent = false, sawCard = false, sawWindow = false;
        for (int frame = 0; frame < 800; frame++)
        {
            host.Step();
            sawConsent |= host.Runtime.FindObjectOfType<GdprDialog>() != null;
            // A card in the scene or the mediation's log line will do as proof that an advert was
            // shown.
            sawCard |= host.Runtime.FindByName("HouseAdCard") != null || host.Log.Recent.Any(e => e.Message.Contains("[LocalAdMediation] showing"));
            sawWindow |= service.noConnectionWindow != null && service.noConnectionWindow.Visible;
        }
        var problems = host.LogMessages(LogType.Error).Concat(host.LogMessages(LogType.Exception)).ToList();
        // The messages are joined into the assert text so that a failure shows what was logged,
        // not just that something was.
        Assert.True(problems.Count == 0, string.Join("\n---\n", problems));
        Assert.True(sawConsent);
        Assert.NotNull(service.debugMenuPrefab);
        Assert.True(sawCard);
        Assert.NotNull(service.debugMenu);
        Assert.NotNull(service.fpsView);
        Assert.True(sawWindow);
        // The demo's closing message proves that its script ran to the end within the 800 frames.
        Assert.Contains("[KitDemo] done", host.LogMessages(LogType.Log));
        Assert.Equal(3, service.resolutionSettings.urpAssets.Length);
    }

    [Fact]
    public void In_the_main_scene_the_kit_reaches_live_objects_and_has_an_interstitial_ready()
    {
        using var host = new HeadlessHost();
        Engine.Rendering.RenderingAssets.Register();
        Engine.Audio.AudioAssets.Register();
        host.BootScene("Scenes/Main");
        var service = host.Runtime.FindObjectOfType<SystemService>()!;
        // The local ad SDK fails a load now and then on purpose; the kit retries with growing waits.
        host.StepUntil(() => service.InterstitialReady, maxFrames: 60 * 60);
        Assert.NotNull(service.canvasTransform!.GameObject.Runtime); // not the scene file's own copy
        Assert.NotNull(service.saveData);
        // The wait above is capped at 60 × 60 = 3600 frames, so readiness is asserted here and not
        // taken for granted.
        Assert.True(service.InterstitialReady);
        // Only exceptions count here, whereas the demo test rejects logged errors as well.
        Assert.Empty(host.LogMessages(LogType.Exception));
    }
}
