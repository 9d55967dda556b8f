/*
 * Checks that a scene boots with garbage collection held off when the store's budget allows it,
 * and that the process's mode is left as it should be afterwards. Open boots a one-object scene
 * whose probe copies the latency mode into a static field on waking, and the tests compare that
 * field with the mode seen after the boot.
 */
using System.Runtime;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Templates;

/// <summary>Test classes that change the process's garbage-collection mode run one after another, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessCollector
{
    public const string Name = "the process's garbage collector";
}

/// <summary>Notes whether collections were held off when it woke.</summary>
public sealed class CollectionProbe : Behaviour
{
    /// <summary>
    /// Static because the boot creates the probe itself; Open clears it first, so null means that
    /// no probe woke.
    /// </summary>
    public static GCLatencyMode? SeenOnAwake;

    protected override void Awake() => SeenOnAwake = GCSettings.LatencyMode;
}

[Collection(ProcessCollector.Name)]
public class SceneLoadCollectionTests
{
    const string Scene = """{ "objects": [ { "id": 1, "name": "A", "components": [ { "type": "CollectionProbe" } ] } ] }""";

    static void Open(long budget)
    {
        using var res = new TempResources().Write("Scenes/S.json", Scene);
        Resources.Store.SceneLoadCollectionBudget = budget;
        CollectionProbe.SeenOnAwake = null;
        res.Host.BootScene("Scenes/S");
    }

    [Fact]
    public void AScene_OpensWithCollectionsHeldOff_AndLeavesThemOnAfterwards()
    {
        GC.Collect(); // a small heap, as at start-up
        // The budget is in bytes: 256L << 20 is 268,435,456, or 256 MiB.
        Open(256L << 20);
        Assert.Equal(GCLatencyMode.NoGCRegion, CollectionProbe.SeenOnAwake);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
    }

    [Fact]
    public void ABudgetOfNothing_LetsTheRuntimeCollect()
    {
        Open(0);
        // Without this check the next one would also pass on null, when no probe had woken.
        Assert.NotNull(CollectionProbe.SeenOnAwake);
        Assert.NotEqual(GCLatencyMode.NoGCRegion, CollectionProbe.SeenOnAwake);
    }

    [Fact]
    public void ARegionSomeoneElseOpened_IsLeftToThem()
    {
        GC.Collect();
        Assert.True(GC.TryStartNoGCRegion(64L << 20));
        try
        {
            Open(256L << 20);
            Assert.Equal(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        }
        finally
        {
            // EndNoGCRegion throws when no such region is in progress, and a failed assertion may
            // mean just that.
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
        }
    }
}
