/*
 * Checks the window shown while the network is away, by setting the scene's network state and
 * stepping its CoOpen routine through a driver. The driver tells when the routine has ended, and
 * the scale of "Root" shows the pulsing.
 */
using Engine.Core;
using Engine.Device;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class NoConnectionWindowTests
{
    [Fact]
    public void It_pulses_while_offline_and_ends_the_step_after_the_network_is_back()
    {
        using var scene = new UiScene();
        scene.SetNetwork(NetworkReachability.NotReachable);
        var window = ResourcesUtil.Instantiate<UiNoConnectionWindow>("Ui/UiNoConnectionWindow", scene.Ui.windowRoot);
        var root = window.Transform.Find("Root")!;
        var driver = scene.Run(window.CoOpen());

        var scales = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            scene.Step();
            scales.Add(root.LocalScale.X);
        }
        Assert.False(driver.Finished);
        Assert.True(UiNoConnectionWindow.HasError());
        // Pops in from nothing with an overshoot, rests, and pops again about 1.2 s later.
        Assert.True(scales.Max() > 1.05f);
        // The first 60 samples hold the opening pop, which also starts small; a small scale after
        // them can only come from a further pop.
        Assert.Contains(scales.Skip(60), s => s < 0.5f);

        scene.SetNetwork(NetworkReachability.ReachableViaLocalAreaNetwork);
        scene.Step();
        // The routine needs one more step after the network returns, so it must still be running
        // here.
        Assert.False(driver.Finished);
        scene.Step();
        Assert.True(driver.Finished);
    }

    [Fact]
    public void With_the_network_back_at_once_it_still_shows_for_the_first_frame()
    {
        using var scene = new UiScene();
        scene.SetNetwork(NetworkReachability.ReachableViaCarrierDataNetwork);
        var window = ResourcesUtil.Instantiate<UiNoConnectionWindow>("Ui/UiNoConnectionWindow", scene.Ui.windowRoot);
        var driver = scene.Run(window.CoOpen());

        scene.Step();
        Assert.False(driver.Finished);
        // One step has run and the routine still waits, so the window gets its frame even with
        // nothing to wait for.
        Assert.Equal(1, driver.Steps);
        scene.Step();
        Assert.True(driver.Finished);
    }
}
