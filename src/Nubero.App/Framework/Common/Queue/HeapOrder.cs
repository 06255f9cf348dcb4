namespace ardo.queue;

/// <summary>Sift-up and sift-down over the slots of a 1-based binary heap. Equal priorities never move.</summary>
internal static class HeapOrder
{
    /// <param name="greater">Whether the priority in the first slot is greater than the one in the second.</param>
    public static void Up(int slot, Func<int, int, bool> greater, Action<int, int> swap)
    {
        while (slot > 1)
        {
            int parent = slot / 2;
            if (!greater(parent, slot)) return;
            swap(parent, slot);
            slot = parent;
        }
    }

    public static void Down(int slot, int heapSize, Func<int, int, bool> greater, Action<int, int> swap)
    {
        int child = slot * 2;
        while (child <= heapSize)
        {
            // On equal children the left one is taken.
            if (child < heapSize && greater(child, child + 1)) child++;
            if (!greater(slot, child)) return;
            swap(slot, child);
            slot = child;
            child = slot * 2;
        }
    }
}
