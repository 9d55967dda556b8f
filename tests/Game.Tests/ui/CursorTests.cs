/*
 * Checks the touch cursor: a press shows the tap image at the finger, then the held image follows
 * the finger until release. Most tests drive a UiScene through the host's pointer and read which
 * child objects are active after each step; one runs the shipped main scene. Input reaches the
 * cursor through the static Data.input, which QuickTouch writes directly to create a press and
 * release within one frame.
 */
using System.Numerics;
using Engine.Core;
using Game.Tests.GameFlow;

namespace Game.Tests.ui;

public class CursorTests
{
    static GameObject Root(UiScene scene) => scene.Ui.cursor.Transform.Find("Root")!.GameObject;
    /// <summary>
    /// Despite its name, PointerUp is the image shown first, right after a press; PointerDown
    /// follows while the finger stays down.
    /// </summary>
    static GameObject TapImage(UiScene scene) => scene.Ui.cursor.Transform.Find("Root/PointerUp")!.GameObject;
    static GameObject HeldImage(UiScene scene) => scene.Ui.cursor.Transform.Find("Root/PointerDown")!.GameObject;

    static Vector2 Shown(UiScene scene)
    {
        var p = Root(scene).Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_press_plays_the_tap_on_real_time_then_holds_under_the_finger_until_release()
    {
        using var scene = new UiScene();
        // With game time stopped, the tap image can only give way to the held one if it is timed
        // on real time.
        Time.TimeScale = 0f; // the settings window holds the game's time
        var finger = new Vector2(300, 700);

        scene.Host.PointerDown(finger);
        scene.Step();
        Assert.True(TapImage(scene).ActiveSelf);
        Assert.False(HeldImage(scene).ActiveSelf);
        Assert.True(Vector2.Distance(finger, Shown(scene)) < 0.5f);

        // The cast drops any part of a frame, so one step is added to be sure that 0.2 s have
        // passed.
        scene.Step((int)(0.2f / UiScene.Frame) + 1);
        Assert.False(TapImage(scene).ActiveSelf);
        Assert.True(HeldImage(scene).ActiveSelf);

        finger = new Vector2(800, 1500);
        scene.Host.MovePointer(finger);
        scene.Step();
        Assert.True(Vector2.Distance(finger, Shown(scene)) < 0.5f);

        scene.Host.PointerUp();
        scene.Step();
        Assert.False(TapImage(scene).ActiveSelf || HeldImage(scene).ActiveSelf);
    }

    /// <summary>Sets the frame's pointer flags before the cursor reads them, as a touch shorter than a frame does.</summary>
    [ExecutionOrder(-500)]
    sealed class QuickTouch : Behaviour
    {
        public bool pending = true;

        protected override void Update()
        {
            if (!pending) return;
            Data.input.justPointerDown = true;
            Data.input.justPointerUp = true;
            // Cleared so that only one frame carries both flags and later frames show what the
            // cursor made of them.
            pending = false;
        }
    }

    [Fact]
    public void A_press_and_release_in_one_frame_leaves_nothing_shown()
    {
        using var scene = new UiScene();
        new GameObject("QuickTouch").AddComponent<QuickTouch>();

        // The first step delivers the touch; the other two would reveal an image that was left on.
        scene.Step(3);

        Assert.False(TapImage(scene).ActiveSelf || HeldImage(scene).ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_shipped_main_scene_a_press_shows_the_cursor_in_every_build(bool developmentBuild)
    {
        using var game = new GameSession(developmentBuild: developmentBuild);
        game.Step(5);
        var cursor = Data.game.ui.cursor;

        game.Host.PointerDown(new Vector2(540, 700));
        game.Step();

        // ActiveInHierarchy also fails when a parent is switched off, which ActiveSelf would miss.
        Assert.True(cursor.Transform.Find("Root")!.GameObject.ActiveInHierarchy);
        Assert.True(cursor.Transform.Find("Root/PointerUp")!.GameObject.ActiveSelf);
        // The debug keys stay a development tool: a release build has the controls but they ignore the keyboard.
        Assert.NotNull(Data.game.debug);
    }

    [Fact]
    public void Without_the_debug_controls_the_cursor_never_shows()
    {
        using var scene = new UiScene(withDebugManager: false);

        scene.Host.PointerDown(new Vector2(540, 960));
        // Twenty steps give a delayed reaction time to appear.
        scene.Step(20);

        Assert.False(Root(scene).ActiveInHierarchy);
        Assert.False(TapImage(scene).ActiveSelf || HeldImage(scene).ActiveSelf);
    }
}
