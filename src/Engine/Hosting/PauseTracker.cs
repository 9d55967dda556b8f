using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Turns the window's state, seen once per frame, into OnApplicationPause calls: pause when it is minimised or
/// loses focus, resume when it is back. The state of the first frame is the starting point, so a game that
/// starts unfocused is not told it was paused; only changes are sent. While the game is told it is paused, the
/// host holds it: no frames run until it is told it is back.
/// </summary>
public sealed class PauseTracker(Runtime runtime)
{
    bool? wasInactive;

    /// <summary>Takes this frame's window state; true while the game is paused (and must not play this frame).</summary>
    public bool Observe(bool minimised, bool focused)
    {
        bool inactive = minimised || !focused;
        runtime.Application.IsFocused = !inactive;
        if (wasInactive is { } before && before != inactive) runtime.SendApplicationPause(inactive);
        wasInactive = inactive;
        return runtime.Application.IsPaused;
    }
}
