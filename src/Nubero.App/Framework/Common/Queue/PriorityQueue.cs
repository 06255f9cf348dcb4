/*
 * Keeps at most a fixed number of values in a 1-based array, smallest in slot 1. Insert writes
 * behind the last used slot and sifts up; Pop takes the root out and sifts its replacement down.
 * HeapOrder does both walks, reaching the array only through Greater and Swap.
 */
namespace ardo.queue;

/// <summary>Bounded binary min-heap of comparable values; the smallest pops first.</summary>
public class PriorityQueue<T> where T : IComparable<T>
{
    // 1-based: slot 0 is unused so that parent = slot / 2.
    readonly T[] m_heap;
    int m_count;
    readonly int m_maxSize;

    public PriorityQueue(int maxSize)
    {
        m_maxSize = maxSize;
        m_heap = new T[maxSize + 1];
    }

    public int Count => m_count;

    public int MaxSize => m_maxSize;

    public bool IsEmtpy() => m_count < 1;

    public void Insert(T item)
    {
        if (m_count + 1 > m_maxSize) throw new Exception("Queue is full!!");
        m_count++;
        m_heap[m_count] = item;
        ReorderUpwards(m_count);
    }

    public T Pop()
    {
        if (m_count < 1) throw new InvalidOperationException("Queue is empty");
        // With 3, 5, 9 queued, the swap gives 9, 5, 3; sifting the first two slots gives 5, 9, 3,
        // and slot 3 is returned.
        Swap(1, m_count);
        ReorderDownwards(1, m_count - 1);
        m_count--;
        return m_heap[m_count + 1];
    }

    public T Peek()
    {
        if (m_count < 1) throw new InvalidOperationException("Queue is empty");
        return m_heap[1];
    }

    bool Greater(int slotA, int slotB) => m_heap[slotA].CompareTo(m_heap[slotB]) > 0;

    void ReorderUpwards(int slot) => HeapOrder.Up(slot, Greater, Swap);

    void ReorderDownwards(int slot, int heapSize) => HeapOrder.Down(slot, heapSize, Greater, Swap);

    void Swap(int a, int b) => (m_heap[a], m_heap[b]) = (m_heap[b], m_heap[a]);
}
