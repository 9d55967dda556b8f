namespace Engine.Desktop.Tests.Support;

/// <summary>The table form of <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : SkippableTheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayAvailability.SkipReason is { } reason) Skip = reason;
    }
}
