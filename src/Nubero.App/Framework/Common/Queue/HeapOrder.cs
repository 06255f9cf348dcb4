namespace ardo.queue;

/// <summary>The slots of a 1-based binary heap, as the reordering steps see them.</summary>
internal interface IHeapSlots
{
    /// <summary>Whether the priority in slot a is greater than the one in slot b.</summary>
    bool Greater(int a, int b);

    void Swap(int a, int b);
}

/// <summary>Sift-up and sift-down shared by the two min-heaps. Equal priorities never move.</summary>
internal static class HeapOrder
{
    public static void Up<H>(H heap, int slot) where H : IHeapSlots
    {
        while (slot > 1)
        {
            int parent = slot / 2;
            if (!heap.Greater(parent, slot)) return;
            heap.Swap(parent, slot);
            slot = parent;
        }
    }

    public static void Down<H>(H heap, int slot, int heapSize) where H : IHeapSlots
    {
        int child = slot * 2;
        while (child <= heapSize)
        {
            // On equal children the left one is taken.
            if (child < heapSize && heap.Greater(child, child + 1)) child++;
            if (!heap.Greater(slot, child)) return;
            heap.Swap(slot, child);
            slot = child;
            child = slot * 2;
        }
    }
}
