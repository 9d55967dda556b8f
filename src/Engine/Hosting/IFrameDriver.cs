using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// One frame's time step and input as the engine will see them, and the size of the game's screen the pointer
/// position is measured in (a replay hands back the size it was recorded at).
/// </summary>
public readonly record struct FrameInput(float FrameTime, InputSnapshot Input, (int Width, int Height)? Screen = null);

/// <summary>
/// Decides each frame's time step and input from what the host measured: live play passes them through, a
/// replay substitutes the recorded ones, a recorder keeps a copy. Returning null ends the run after the
/// previous frame.
/// </summary>
public interface IFrameDriver
{
    /// <param name="frame">The frame about to run, counted from 1.</param>
    FrameInput? NextFrame(int frame, FrameInput measured);
}

/// <summary>Plays live: the measured time step and the devices' input.</summary>
public sealed class LiveFrameDriver : IFrameDriver
{
    public FrameInput? NextFrame(int frame, FrameInput measured) => measured;
}
