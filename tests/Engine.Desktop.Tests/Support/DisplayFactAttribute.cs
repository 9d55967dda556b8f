using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Support;

/// <summary>
/// A test that needs an X display (run the tests under xvfb-run); skipped with the reason when there is none. The
/// test may also skip itself (<see cref="Skip.If(bool, string?)"/>) when the display goes away while it runs.
/// </summary>
public sealed class DisplayFactAttribute : SkippableFactAttribute
{
    // Probed once: xunit builds these attributes on parallel threads, and Xlib's XOpenDisplay fails now and then
    // when two threads of one process call it at the same time.
    static readonly Lazy<string?> Problem = new(DisplayProbe.Check, LazyThreadSafetyMode.ExecutionAndPublication);

    public DisplayFactAttribute()
    {
        if (Problem.Value is { } problem) Skip = $"needs an X display, and there is none: {problem}";
    }
}
