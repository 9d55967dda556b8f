namespace Engine.Desktop.Tests.Support;

/// <summary>
/// A test that needs an X display (run the tests under xvfb-run); skipped with the reason when there is none. The
/// test may also skip itself (<see cref="Skip.If(bool, string?)"/>) when the display goes away while it runs.
/// </summary>
public sealed class DisplayFactAttribute : SkippableFactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayAvailability.SkipReason is { } reason) Skip = reason;
    }
}
