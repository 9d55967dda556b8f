namespace Game.Tests;

/// <summary>
/// Tests that touch the process-wide <see cref="Data"/> registry share it, so they never run in parallel with
/// each other.
/// </summary>
[CollectionDefinition("Whole game", DisableParallelization = true)]
public sealed class WholeGameCollectionDefinition
{
}
