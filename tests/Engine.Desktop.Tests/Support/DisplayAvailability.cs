using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Support;

/// <summary>Whether this test run has an X display, probed once for all window tests.</summary>
static class DisplayAvailability
{
    // Probed once: xunit builds the test attributes on parallel threads, and Xlib's XOpenDisplay fails now and then
    // when two threads of one process call it at the same time.
    static readonly Lazy<string?> Problem = new(DisplayProbe.Check, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Null when there is a display, otherwise the reason to skip.</summary>
    public static string? SkipReason => Problem.Value is { } problem ? $"needs an X display, and there is none: {problem}" : null;
}
