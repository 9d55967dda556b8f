/*
 * Drives a headless host with a simulated pointer and checks which UI objects receive press,
 * release, click and drag callbacks. Most tests start from TwoOverlapping, a small front square
 * over a full-screen back image, each with a Recorder that logs its callbacks in order. Pointer
 * input takes effect when the host steps a frame, so a test changes the pointer, steps, and then
 * reads the logs. Button and Toggle are exercised through the same Tap helper.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>
    /// Implements the press, click and drag handlers together, so one ordered log shows both which
    /// callbacks came and their sequence. Drag entries carry the horizontal delta, which lets a
    /// test tell movement since the last frame from movement since the press.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add($"drag {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Handles clicks and nothing else, so the press has to find its target without a pointer-down
    /// handler on the object.
    /// </summary>
    sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    // Screen 1080 × 1920 with the reference canvas: canvas units are pixels, the centre is (540, 960).
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Front is added after back under the same canvas and is therefore on top. It covers x 440 to
    /// 640 and y 860 to 1060; back covers the whole screen. They are siblings, so an event that
    /// front does not handle has no parent path to back. The caller disposes the host.
    /// </summary>
    static (HeadlessHost host, Recorder back, Recorder front) TwoOverlapping()
    {
        var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var back = UiFixture.Graphic<Image>(canvas.Transform, "Back", Vector2.Zero, new Vector2(1080, 1920)).GameObject.AddComponent<Recorder>();
        var front = UiFixture.Graphic<Image>(canvas.Transform, "Front", Vector2.Zero, new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        return (host, back, front);
    }

    /// <summary>
    /// Steps once after the press and once after the release, so the two states are seen in
    /// separate frames; without the first step the press could be gone before a frame sees it.
    /// </summary>
    static void Tap(HeadlessHost host, Vector2 at)
    {
        host.PointerDown(at);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void TopMostTarget_TakesThePress_AndNothingFallsThrough()
    {
        var (host, back, front) = TwoOverlapping();
        using var _ = host;
        Tap(host, Centre);
        Assert.Equal(["down", "up", "click"], front.Events);
        Assert.Empty(back.Events);

        Tap(host, Centre + new Vector2(300, 0)); // outside the front square
        Assert.Equal(["down", "up", "click"], back.Events);
    }

    /// <summary>
    /// The pointer leaves front (right edge at x 640) for x 840, where back lies. The release still
    /// goes to the object that took the press, and no click follows because the pointer is no
    /// longer over it.
    /// </summary>
    [Fact]
    public void ReleaseOverAnotherTarget_SendsUpToThePressedOne_WithoutClick()
    {
        var (host, back, front) = TwoOverlapping();
        using var _ = host;
        // Must be set before the press: a move of 300 would otherwise start a drag and add drag
        // events to the log.
        var events = EventSystemSettings(host, threshold: 100000); // no drag in this test
        host.PointerDown(Centre);
        host.Step();
        host.MovePointer(Centre + new Vector2(300, 0));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down", "up"], front.Events);
        Assert.Empty(back.Events);
        Assert.NotNull(events);
    }

    /// <summary>
    /// The label is on top at the centre but has no handler, so the click climbs from it to the
    /// parent button, which does.
    /// </summary>
    [Fact]
    public void Handler_IsFoundOnAnAncestor_OfTheHitGraphic()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var button = UiFixture.Graphic<Image>(canvas.Transform, "Button", Vector2.Zero, new Vector2(300, 300));
        var clicks = button.GameObject.AddComponent<ClickOnly>();
        UiFixture.Graphic<Text>(button.Transform, "Label", Vector2.Zero, new Vector2(100, 50)).Value = "OK";
        Tap(host, Centre);
        Assert.Equal(1, clicks.Clicks);
    }

    /// <summary>
    /// The threshold is inclusive: with 10 set, a move of 9 pixels begins nothing and a move of 10
    /// begins the drag.
    /// </summary>
    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, true)]
    public void Drag_BeginsAtTheThreshold_FromThePressPoint(float distance, bool begins)
    {
        var (host, _, front) = TwoOverlapping();
        using var __ = host;
        EventSystemSettings(host, threshold: 10);
        host.PointerDown(Centre);
        host.Step();
        host.MovePointer(Centre + new Vector2(distance, 0));
        host.Step();
        Assert.Equal(begins, front.Events.Contains("begin"));
    }

    /// <summary>
    /// The first move of 20 yields both "begin" and "drag 20" in one frame. Going on to 25 yields
    /// "drag 5", since the delta is taken from the previous position, not the press point. At 25
    /// the pointer is still inside front, whose half-width is 100, so the release also clicks, and
    /// "end" comes last.
    /// </summary>
    [Fact]
    public void DragEvents_ComeInOrder_AndTheSameTargetStillGetsItsClick()
    {
        var (host, _, front) = TwoOverlapping();
        using var __ = host;
        host.PointerDown(Centre);
        host.Step();
        host.MovePointer(Centre + new Vector2(20, 0));
        host.Step();
        host.Step(); // no movement: no drag event
        host.MovePointer(Centre + new Vector2(25, 0));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(["down", "begin", "drag 20", "drag 5", "up", "click", "end"], front.Events);
    }

    /// <summary>
    /// Two different ways of being off: a disabled handler leaves its image in the hit test, so the
    /// press is swallowed, while an inactive object takes its image away too and uncovers back.
    /// </summary>
    [Fact]
    public void DisabledOrInactiveTargets_ReceiveNothing_AndDoNotPassEventsBelow()
    {
        var (host, back, front) = TwoOverlapping();
        using var _ = host;
        front.Enabled = false; // the graphic still covers the centre, but its handler is off
        Tap(host, Centre);
        Assert.Empty(front.Events);
        Assert.Empty(back.Events);

        // Handler switched on again, so that the empty log below is due to the inactive object
        // alone.
        front.Enabled = true;
        front.GameObject.SetActive(false); // now the back is the top-most target
        Tap(host, Centre);
        Assert.Empty(front.Events);
        Assert.Equal(["down", "up", "click"], back.Events);
    }

    [Fact]
    public void NonRaycastGraphics_AndGroupsThatDoNotBlock_AreSeenThrough()
    {
        var (host, back, front) = TwoOverlapping();
        using var _ = host;
        front.GetComponent<Image>()!.RaycastTarget = false;
        Tap(host, Centre);
        Assert.Equal(["down", "up", "click"], back.Events);

        // Raycasting is restored first, so the group alone has to account for the second tap
        // passing through.
        front.GetComponent<Image>()!.RaycastTarget = true;
        front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(host, Centre);
        Assert.Empty(front.Events);
        // Three events from each of the two taps; the log is not cleared in between.
        Assert.Equal(6, back.Events.Count);
    }

    /// <summary>
    /// One tap counts out of three. The second fails on the button's own flag; the third fails
    /// although that flag is true again, because a group on the canvas above it is not
    /// interactable.
    /// </summary>
    [Fact]
    public void Button_CallsListenersOnClick_OnlyWhileInteractable()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var button = UiFixture.Graphic<Image>(canvas.Transform, "Button", Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Tap(host, Centre);
        button.Interactable = false;
        Tap(host, Centre);
        button.Interactable = true;
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tap(host, Centre);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The toggle starts off, so two taps report true and then false. The listener gets the value
    /// after the flip.
    /// </summary>
    [Fact]
    public void Toggle_FlipsOnClick_AndReportsTheNewValue()
    {
        using var host = new HeadlessHost();
        var canvas = UiFixture.Canvas(host);
        var toggle = UiFixture.Graphic<Image>(canvas.Transform, "Toggle", Vector2.Zero, new Vector2(300, 300)).GameObject.AddComponent<Toggle>();
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        Tap(host, Centre);
        Tap(host, Centre);
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Adds an EventSystem to the scene, which is enough for its settings to apply; nothing is
    /// registered by hand. Call it once the host exists and before the press whose drag it should
    /// govern.
    /// </summary>
    static EventSystem EventSystemSettings(HeadlessHost host, int threshold)
    {
        var es = new GameObject("EventSystem").AddComponent<EventSystem>();
        es.PixelDragThreshold = threshold;
        return es;
    }
}
