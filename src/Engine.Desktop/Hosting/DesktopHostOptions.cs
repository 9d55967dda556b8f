namespace Engine.Desktop.Hosting;

/// <summary>How the desktop host opens its window and what it does besides playing.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Pull Apart";
    /// <summary>Initial window size: portrait, like the phone the game was made for.</summary>
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    /// <summary>Initial window position; null lets the window manager choose.</summary>
    public (int X, int Y)? WindowPosition { get; init; }
    public bool Resizable { get; init; } = true;
    /// <summary>PNG shown as the window's icon; null keeps the desktop's default.</summary>
    public string? IconPath { get; init; }
    /// <summary>
    /// Pause the game while the window is minimised or unfocused. Off for automated runs (replays, a set number
    /// of frames, screenshots), which play on so recordings and tests give the same frames on any desktop.
    /// </summary>
    public bool FollowFocus { get; init; } = true;

    /// <summary>
    /// The longest wall-clock frame the game is told about. A frame slower than this plays in slow motion instead
    /// of making the next frame catch up on more physics steps (which would make it slower still). Replays are
    /// recorded with the limited time, so they play back the same.
    /// </summary>
    public float MaximumFrameTime { get; init; } = 0.1f;

    /// <summary>Frame number (counted from 1) → PNG path to write after that frame was drawn.</summary>
    public IReadOnlyDictionary<int, string> Screenshots { get; init; } = new Dictionary<int, string>();
}

/// <summary>Where the window was when the game closed, so the next run can open it there again.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
