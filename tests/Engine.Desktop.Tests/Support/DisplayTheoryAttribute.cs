using Engine.Desktop.Hosting;

namespace Engine.Desktop.Tests.Support;

/// <summary>The table form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : SkippableTheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayProbe.Check() is { } problem) Skip = $"needs an X display, and there is none: {problem}";
    }
}
