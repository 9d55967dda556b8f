/*
 * Checks a fixed-capacity priority queue for its order, its enumeration and its behaviour when
 * full or empty. Small helpers fill a queue and drain it by popping, so order can be compared as
 * an array. Fixed examples pin the special cases, and generated inputs compare the queue with a
 * sorted copy or a plain list.
 */
using FsCheck.Xunit;

namespace Game.Tests.Util;

public class PriorityQueueTests
{
    static int[] PopAll(PriorityQueue<int> queue)
    {
        var popped = new List<int>();
        while (queue.Count > 0) popped.Add(queue.Pop());
        return popped.ToArray();
    }

    static PriorityQueue<int> Filled(PriorityQueue<int> queue, params int[] items)
    {
        foreach (var item in items) queue.Push(item);
        return queue;
    }

    /// <summary>
    /// Type 0 pops the smallest first, while 1 and -1 both pop the largest first; the duplicate 1
    /// must come out twice.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 1, 3, 4, 5 })]
    [InlineData(1, new[] { 5, 4, 3, 1, 1 })]
    [InlineData(-1, new[] { 5, 4, 3, 1, 1 })]
    public void Pops_InTheOrderOfTheType(int type, int[] expected) =>
        Assert.Equal(expected, PopAll(Filled(new PriorityQueue<int>(8, type), 5, 1, 4, 1, 3)));

    [Fact]
    public void CustomComparer_DecidesAlone()
    {
        // The keys are 9, 1, 5 and 2, so 21 comes first although 19 is the smaller number.
        var byLastDigit = Comparer<int>.Create((a, b) => (a % 10).CompareTo(b % 10));
        var queue = Filled(new PriorityQueue<int>(8, byLastDigit), 19, 21, 35, 42);
        Assert.Equal(21, queue.Peek());
        Assert.Equal([21, 42, 35, 19], PopAll(queue));
    }

    [Fact]
    public void Enumeration_YieldsInPriorityOrder_AndACompleteOneRestoresTheQueue()
    {
        var queue = Filled(new PriorityQueue<int>(4), 3, 1, 2);

        Assert.Equal([1, 2, 3], queue.ToList());
        Assert.Equal(3, queue.Count);
        Assert.Equal([1, 2, 3], queue.ToArray());
        Assert.True(queue.Contains(2));
        Assert.False(queue.Contains(7));
    }

    /// <summary>
    /// Enumerating takes items out and puts them back only on completion. Breaking after the first
    /// item therefore leaves 1 in the queue, and 2 and 3 are gone.
    /// </summary>
    [Fact]
    public void AbandonedEnumeration_KeepsOnlyTheItemsYieldedSoFar()
    {
        var queue = Filled(new PriorityQueue<int>(4), 3, 1, 2);
        foreach (var first in queue)
        {
            Assert.Equal(1, first);
            break;
        }
        Assert.Equal(1, queue.Count);
        Assert.Equal(1, queue.Peek());
    }

    [Fact]
    public void Capacity_IsFixed_AndMisuseFailsWithoutCorruptingTheQueue()
    {
        var queue = Filled(new PriorityQueue<int>(2), 2, 1);
        Assert.Throws<IndexOutOfRangeException>(() => queue.Push(0));
        Assert.Equal(2, queue.Count);

        queue.Clear();
        Assert.Equal(0, queue.Count);
        Assert.Throws<IndexOutOfRangeException>(() => queue.Pop());
        // The failed Pop must not push the count below zero, or the next Push would land in the
        // wrong place.
        Assert.Equal(0, queue.Count);
        queue.Push(4);
        Assert.Equal(4, queue.Pop());
    }

    [Property]
    public bool Pops_MatchASortedCopy_ForAnyItemsAndEitherDirection(int[] items, bool descending)
    {
        // Capacity equals the item count, so each run fills the queue exactly; an empty array
        // gives capacity 0.
        var queue = Filled(new PriorityQueue<int>(items.Length, descending ? 1 : 0), items);
        var sorted = descending ? items.OrderDescending() : items.Order();
        return PopAll(queue).SequenceEqual(sorted);
    }

    [Property]
    public bool InterleavedPushesAndPops_AlwaysGiveTheSmallestItemHeld(int[] items)
    {
        var queue = new PriorityQueue<int>(items.Length);
        var model = new List<int>();
        foreach (var item in items)
        {
            queue.Push(item);
            model.Add(item);
            // Multiples of 3, including 0 and negative ones, trigger a pop. The item was just
            // pushed, so neither side is empty.
            if (item % 3 != 0) continue; // pop after roughly every third push
            int smallest = model.Min();
            // Removes one occurrence only, so duplicates stay in the model as they do in the
            // queue.
            model.Remove(smallest);
            if (queue.Pop() != smallest) return false;
        }
        return PopAll(queue).SequenceEqual(model.Order());
    }
}
