namespace Engine.Tests.Physics;

/// <summary>
/// Jitter2 steps every multi-threaded world on one process-wide pool of worker threads, and our pose write-back and
/// motion pass hand their work to the same pool: two worlds stepping multi-threaded at the same time would share it.
/// Test classes that step a multi-threaded world join this collection so that xUnit runs them one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedWorkerThreads
{
    public const string Name = "Jitter's shared worker threads";
}
