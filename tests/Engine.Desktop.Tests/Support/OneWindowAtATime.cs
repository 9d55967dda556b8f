namespace Engine.Desktop.Tests.Support;

/// <summary>
/// Raylib keeps one window per process: two test classes opening theirs at the same time break each other's GL
/// context (an X error that takes the test host down). Every class that opens a window joins this collection, which
/// xUnit runs apart from all others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime
{
    public const string Name = "one window at a time";
}
