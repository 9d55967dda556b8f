using System.Reflection;
using Engine.Physics;
using Jitter2.Collision;

namespace Engine.Tests.Physics;

/// <summary>
/// Jitter2's broad phase widens the box of each proxy that left its box by the proxy's velocity times a factor drawn
/// from one pseudo-random generator per tree, in the order the moved proxies are listed. A multi-threaded step lists
/// them from several threads at once, so which proxy gets which draw follows the threads' timing: now and then
/// (mostly on a loaded machine) the boxes, and with them the pairs tested and the step's results, differ from a
/// single-threaded step's, though the solver itself is deterministic across threads. A plain Jitter2 world of
/// falling balls shows it on its own: under load about one run of 80 multi-threaded steps in ten ends with other
/// boxes than one thread's, and none does once the draw is constant. Tests that hold the worker passes to one
/// thread's results give the tree a constant draw in both runs: that takes out the listing order alone and leaves
/// every difference of ours to be seen.
/// </summary>
internal static class OrderFreeBroadPhase
{
    sealed class ConstantDraw : Random
    {
        public override double NextDouble() => 0.5;
        protected override double Sample() => 0.5;
    }

    public static void Apply(PhysicsWorld world)
    {
        var field = typeof(DynamicTree).GetField("random", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new InvalidOperationException(
                "Jitter2's DynamicTree has no 'random' field any more: check how its multi-threaded broad phase widens boxes now");
        field.SetValue(world.SolverWorld.DynamicTree, new ConstantDraw());
    }
}
