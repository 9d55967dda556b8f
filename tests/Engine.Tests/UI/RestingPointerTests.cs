/*
 * Follows which object the UI system reports under a motionless, unpressed pointer.
 * RestingOverAButton sets up a button, a hidden panel that would cover it, and a pointer already
 * hovering over the button. Tests then change the UI without moving the pointer, step a frame, and
 * read the hover through Over. A graphic that counts its hit tests shows that an unchanged scene
 * costs none.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What a pointer at rest, unpressed, is over while the UI changes beneath it; and that a still UI is not hit-tested again.</summary>
public class RestingPointerTests
{
    /// <summary>An image that counts the hit tests it answers.</summary>
    sealed class CountingGraphic : Graphic
    {
        /// <summary>
        /// Raised in Contains before the base answers, so misses count as well as hits.
        /// </summary>
        public int HitTests;
        internal override void Collect(List<UiDraw> items, float alpha) { }
        public override bool Contains(Vector2 screenPoint)
        {
            HitTests++;
            return base.Contains(screenPoint);
        }
    }

    // Just off the button's centre, so moving its pivot to a corner takes it from under the pointer.
    static readonly Vector2 Resting = new(520, 940);

    /// <summary>
    /// The button covers x 440 to 640 and y 860 to 1060, around the pointer. The panel is added
    /// later, so once active it lies on top, and its 600 × 600 area includes the pointer too. The
    /// step at the end establishes the hover that the tests start from.
    /// </summary>
    static (HeadlessHost Host, CountingGraphic Button, Image Panel) RestingOverAButton()
    {
        var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var button = UiFixture.Graphic<CountingGraphic>(canvas.Transform, "Button", Vector2.Zero, new Vector2(200, 200));
        var panel = UiFixture.Graphic<Image>(canvas.Transform, "Panel", Vector2.Zero, new Vector2(600, 600));
        panel.GameObject.SetActive(false);
        host.MovePointer(Resting);
        host.Step();
        return (host, button, panel);
    }

    static GameObject? Over(HeadlessHost host) => host.Runtime.GetSystem<UiSystem>().PointerOver;

    /// <summary>
    /// Each name must match a case in the switch below. An unmatched one would change nothing,
    /// leave the button hovered and fail the test; null means that nothing is under the pointer.
    /// </summary>
    public static TheoryData<string, string?> Changes() => new()
    {
        { "panel opens over it", "Panel" },
        { "button moves away", null },
        { "button's pivot moves to its corner", null },
        { "button stops taking raycasts", null },
        { "button is switched off", null },
        { "group stops blocking", null },
        { "screen grows", null },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void WhenTheUiChangesUnderARestingPointer_TheHoverFollows(string change, string? nowOver)
    {
        var (host, button, panel) = RestingOverAButton();
        using var _ = host;
        Assert.Equal("Button", Over(host)?.Name);

        switch (change)
        {
            case "panel opens over it": panel.GameObject.SetActive(true); break;
            case "button moves away": button.RectTransform.AnchoredPosition = new Vector2(400, 0); break;
            // The pivot point stays at (540, 960), so the button now spans up and right from there
            // and misses (520, 940).
            case "button's pivot moves to its corner": button.RectTransform.Pivot = new Vector2(0f, 0f); break;
            case "button stops taking raycasts": button.RaycastTarget = false; break;
            case "button is switched off": button.Enabled = false; break;
            case "group stops blocking": button.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // The canvas scale doubles and the button moves to x 880 to 1280, while the pointer
            // keeps its pixel position of (520, 940).
            case "screen grows": host.Runtime.GetSystem<RenderSystem>().Screen.SetSize(2160, 3840); break;
        }
        host.Step();
        Assert.Equal(nowOver, Over(host)?.Name);
    }

    [Fact]
    public void AStillPointerOverAStillUi_IsNotHitTestedAgain()
    {
        var (host, button, _) = RestingOverAButton();
        using var __ = host;
        // A further frame lets any work left from the setup finish before the baseline is taken;
        // the ten frames after it must add no hit test.
        host.Step();
        int before = button.HitTests;
        host.Step(10);
        Assert.Equal(before, button.HitTests);
        Assert.Equal("Button", Over(host)?.Name);
    }

    /// <summary>
    /// Visibility and blocking are separate: at alpha 0 the panel still takes the pointer from the
    /// button. Clearing BlocksRaycasts lets it through, again with no pointer movement.
    /// </summary>
    [Fact]
    public void AFadedOutGroupThatStillBlocks_KeepsCatchingThePointer()
    {
        var (host, button, panel) = RestingOverAButton();
        using var _ = host;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        panel.GameObject.SetActive(true);
        host.Step();
        Assert.Equal("Panel", Over(host)?.Name);

        group.BlocksRaycasts = false;
        host.Step();
        Assert.Equal("Button", Over(host)?.Name);
    }
}
