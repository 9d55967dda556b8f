namespace Engine.Hosting;

/// <summary>A screenshot to write after the given frame (counted from 1) was drawn.</summary>
public readonly record struct ScreenshotRequest(int Frame, string Path);

/// <summary>How one run of the game is played: the options of the game's command line after parsing.</summary>
public sealed record LaunchOptions
{
    /// <summary>Runs without a window (no drawing, no display needed).</summary>
    public bool Headless { get; init; }
    /// <summary>Stops after this many frames; null plays until the window closes or the game quits.</summary>
    public int? Frames { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = [];
    public string? RecordPath { get; init; }
    public string? ReplayPath { get; init; }
    /// <summary>Development build: debug keys and menus, and other scenes through <see cref="ScenePath"/>.</summary>
    public bool Development { get; init; }
    /// <summary>Resource path of the scene template to open.</summary>
    public required string ScenePath { get; init; }
    /// <summary>The player data folder (saves, preferences, logs).</summary>
    public required string DataFolder { get; init; }
    /// <summary>Time step of each headless frame when no replay supplies one.</summary>
    public float HeadlessFrameTime { get; init; } = 1f / 60f;
}
