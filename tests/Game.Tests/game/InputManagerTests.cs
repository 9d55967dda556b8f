/*
 * Follows pointer input through InputManager into Data.input and checks what a behaviour sees in
 * each frame. World adds a Probe to the scene, whose Update samples the input and stores a copy of
 * the record, so frames[n] belongs to step n counted from zero. Tests either move the host's
 * pointer between steps or call the handlers from inside the probe's update.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Tests.game;

/// <summary>The pointer flags and positions of <see cref="InputData"/>, frame by frame, from the real event system.</summary>
public class InputManagerTests
{
    /// <summary>Samples like the main manager and keeps what the game sees in each frame's update.</summary>
    public sealed class Probe : Behaviour
    {
        internal InputManager input = null!;
        /// <summary>
        /// Runs once at the start of the next Update, before sampling, and is then dropped.
        /// </summary>
        public Action? eventsThisFrame;
        public readonly List<InputData> frames = new();

        protected override void Update()
        {
            eventsThisFrame?.Invoke();
            eventsThisFrame = null;
            // Sampling waits until the game is initialized, so a test can look at the handlers'
            // effect alone.
            if (Data.game.initialized) input.UpdateEvent();
            var d = Data.input;
            // The fields are copied because the input record goes on changing; storing the
            // reference would let later frames alter earlier entries.
            frames.Add(new InputData
            {
                justPointerDown = d.justPointerDown,
                pointerDown = d.pointerDown,
                justPointerUp = d.justPointerUp,
                clicked = d.clicked,
                justPointerDownPosition = d.justPointerDownPosition,
                pointerDownPosition = d.pointerDownPosition,
                prevPointerDownPosition = d.prevPointerDownPosition,
                justPointerUpPosition = d.justPointerUpPosition,
                clickPosition = d.clickPosition,
                justBeginDrag = d.justBeginDrag,
                drag = d.drag,
                justEndDrag = d.justEndDrag,
            });
        }
    }

    /// <summary>
    /// The probe gets its input manager before the first step, since its Update uses it without a
    /// null check.
    /// </summary>
    static (LevelWorld world, Probe probe) World(bool initialized = true)
    {
        var world = new LevelWorld(() => []);
        Data.game.initialized = initialized;
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.input = world.Input;
        return (world, probe);
    }

    static Vector3 V(float x, float y) => new(x, y, 0f);

    [Fact]
    public void APressDragAndRelease_GiveOneFrameFlags_HeldFlags_AndTheLastTwoPositions()
    {
        var (world, probe) = World();
        // A tuple can't be disposed, so the world gets its own using variable.
        using var _ = world;
        world.Host.MovePointer(new Vector2(100f, 100f));
        world.Step();
        world.Host.PointerDown(new Vector2(300f, 400f));
        world.Step();
        world.Host.MovePointer(new Vector2(360f, 500f));
        world.Step();
        world.Host.PointerUp();
        world.Step();
        world.Host.MovePointer(new Vector2(700f, 800f));
        world.Step();

        var press = probe.frames[1];
        Assert.True(press.justPointerDown && press.pointerDown);
        Assert.Equal(V(300, 400), press.justPointerDownPosition);
        // On the press frame the previous position is set to the press point, not to (100, 100)
        // from the frame before, so a new touch starts without a jump.
        Assert.Equal(press.pointerDownPosition, press.prevPointerDownPosition);

        var drag = probe.frames[2];
        Assert.False(drag.justPointerDown);
        Assert.True(drag.pointerDown && drag.drag);
        Assert.True(drag.justBeginDrag);
        // The two positions are one frame apart, which gives a drag of (60, 100).
        Assert.Equal((V(300, 400), V(360, 500)), (drag.prevPointerDownPosition, drag.pointerDownPosition));

        var release = probe.frames[3];
        Assert.True(release.justPointerUp && release.justEndDrag);
        Assert.False(release.pointerDown || release.drag);
        Assert.Equal(V(360, 500), release.justPointerUpPosition);

        var after = probe.frames[4];
        Assert.False(after.justPointerUp || after.justEndDrag || after.clicked || after.justBeginDrag);
        // Positions follow the pointer even with nothing held, while the position of the last
        // press is kept.
        Assert.Equal((V(360, 500), V(700, 800)), (after.prevPointerDownPosition, after.pointerDownPosition));
        Assert.Equal(V(300, 400), after.justPointerDownPosition);
    }

    [Fact]
    public void APressAndReleaseInOneFrame_SetAllThreeOneFrameFlags_WithNothingHeld()
    {
        var (world, probe) = World();
        using var _ = world;
        world.Host.MovePointer(new Vector2(50f, 60f));
        var e = new PointerEventData();
        // Calling the handlers inside the update puts press, release and click ahead of the same
        // sample, which separate steps could not do.
        probe.eventsThisFrame = () =>
        {
            world.Input.OnPointerDown(e);
            world.Input.OnPointerUp(e);
            world.Input.OnPointerClick(e);
        };
        world.Step(2);

        var tap = probe.frames[0];
        Assert.True(tap.justPointerDown && tap.justPointerUp && tap.clicked);
        Assert.False(tap.pointerDown);
        // The event data was given no position, so (50, 60) comes from the host's pointer.
        Assert.Equal(V(50, 60), tap.clickPosition);
        Assert.False(probe.frames[1].justPointerDown || probe.frames[1].justPointerUp || probe.frames[1].clicked);
    }

    [Fact]
    public void BeforeStartUpEnds_EventsStillSetFlags_AndTheyAreStillClearedAfterTheFrame()
    {
        var (world, probe) = World(initialized: false);
        using var _ = world;
        world.Host.PointerDown(new Vector2(300f, 400f));
        world.Step(2);
        Assert.True(probe.frames[0].justPointerDown);
        // The probe never called UpdateEvent here, so clearing the one-frame flags can't depend on
        // it. The held flag stays, as no release came.
        Assert.False(probe.frames[1].justPointerDown);
        Assert.True(probe.frames[1].pointerDown);
    }
}
