/*
 * Checks two fixed-capacity priority queues that hand out the smallest value first. The indexed
 * queue holds positions into a cost array owned by the caller and ranks them by the costs found
 * there, while the generic one holds the values themselves. The tests fill a queue with Insert and
 * compare the order in which Pop drains it.
 */
using ardo.queue;

namespace Nubero.App.Tests.Framework.Common.Queue;

public class PriorityQueueTests
{
    [Fact]
    public void IndexedQueue_refuses_an_insert_beyond_the_cost_array_and_stays_unchanged()
    {
        var queue = new IndexedPriorityQueue(new float[] { 5, 1, 3 });
        queue.Insert(0);
        queue.Insert(1);
        queue.Insert(2);

        // Capacity equals the length of the cost array, so a fourth insert throws. The count and
        // pop order below prove that the refused insert left nothing behind.
        var error = Assert.Throws<Exception>(() => queue.Insert(0));
        Assert.Equal("Queue is full!!", error.Message);
        Assert.Equal(3, queue.Count);
        // Pop returns positions, not costs: 5, 1, 3 leave as 1, 3, 5, which sit at 1, 2, 0.
        Assert.Equal(new[] { 1, 2, 0 }, new[] { queue.Pop(), queue.Pop(), queue.Pop() });
        Assert.True(queue.IsEmtpy());
        Assert.Equal(0, queue.Count);
    }

    [Theory]
    [InlineData(new float[] { 5, 1, 3 }, new[] { 1, 2, 0 })]
    [InlineData(new float[] { 2, 9, 4, 7, 1, 8, 3 }, new[] { 4, 0, 6, 2, 3, 5, 1 })]
    [InlineData(new float[] { 3, float.NaN, 1, float.NegativeInfinity }, new[] { 1, 3, 2, 0 })] // NaN ranks below every number
    public void IndexedQueue_pops_in_cost_order(float[] costs, int[] expected)
    {
        var queue = new IndexedPriorityQueue(costs);
        for (int i = 0; i < costs.Length; i++) queue.Insert(i);
        var popped = new List<int>();
        while (!queue.IsEmtpy()) popped.Add(queue.Pop());
        Assert.Equal(expected, popped);
    }

    [Fact]
    public void IndexedQueue_ChangePriority_lifts_a_lowered_item_to_the_top()
    {
        var costs = new float[] { 4, 6, 8, 10, 12 };
        var queue = new IndexedPriorityQueue(costs);
        for (int i = 0; i < costs.Length; i++) queue.Insert(i);

        // The array is shared with the queue, so the new cost is written first; ChangePriority
        // receives only the position and then lifts it past the 4 at position 0.
        costs[4] = 1;
        queue.ChangePriority(4);

        Assert.Equal(4, queue.Peek());
        Assert.Equal(new[] { 4, 0, 1, 2, 3 }, Enumerable.Range(0, 5).Select(_ => queue.Pop()).ToArray());
    }

    [Fact]
    public void IndexedQueue_an_equal_priority_does_not_displace_the_top()
    {
        var queue = new IndexedPriorityQueue(new float[] { 2, 2 });
        queue.Insert(0);
        queue.Insert(1);
        Assert.Equal(0, queue.Peek());
    }

    [Fact]
    public void GenericQueue_pops_smallest_first_and_refuses_when_full()
    {
        var values = new[] { 42, -3, 17, 0, 99, 17, 5, -40 };
        var queue = new PriorityQueue<int>(values.Length);
        foreach (var v in values) queue.Insert(v);

        Assert.Equal("Queue is full!!", Assert.Throws<Exception>(() => queue.Insert(1)).Message);
        var popped = new List<int>();
        while (!queue.IsEmtpy()) popped.Add(queue.Pop());
        Assert.Equal(values.OrderBy(v => v), popped);
    }
}
