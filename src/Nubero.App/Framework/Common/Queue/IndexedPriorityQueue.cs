namespace ardo.queue;

/// <summary>
/// Binary min-heap of item indices whose priorities live in the caller's cost array. The array is read at every
/// comparison, so a caller lowers an item's cost in place and then calls <see cref="ChangePriority"/>.
/// </summary>
public class IndexedPriorityQueue
{
    readonly float[] m_priorityArray;
    readonly int m_maxSize;
    int m_count;
    // 1-based: slot 0 is unused so that parent = slot / 2.
    readonly int[] m_heap;
    readonly int[] m_invHeap;

    public IndexedPriorityQueue(float[] priorityArray)
    {
        m_priorityArray = priorityArray;
        m_maxSize = priorityArray.Length;
        m_heap = new int[m_maxSize + 1];
        m_invHeap = new int[m_maxSize + 1];
    }

    public int Count => m_count;

    public int MaxSize => m_maxSize;

    public bool IsEmtpy() => m_count < 1;

    public void Insert(int item)
    {
        if (m_count + 1 > m_maxSize) throw new Exception("Queue is full!!");
        m_count++;
        m_heap[m_count] = item;
        m_invHeap[item] = m_count;
        ReorderUpwards(m_count);
    }

    public int Pop()
    {
        if (m_count < 1) throw new InvalidOperationException("Queue is empty");
        Swap(1, m_count);
        ReorderDownwards(1, m_count - 1);
        m_count--;
        return m_heap[m_count + 1];
    }

    public int Peek()
    {
        if (m_count < 1) throw new InvalidOperationException("Queue is empty");
        return m_heap[1];
    }

    /// <summary>Moves an item towards the top after its cost was lowered; raising a queued cost is not supported.</summary>
    public void ChangePriority(int item) => ReorderUpwards(m_invHeap[item]);

    // float.CompareTo orders NaN below every number, which is the order the searches rely on.
    bool Greater(int slotA, int slotB) => m_priorityArray[m_heap[slotA]].CompareTo(m_priorityArray[m_heap[slotB]]) > 0;

    void ReorderUpwards(int slot) => HeapOrder.Up(slot, Greater, Swap);

    void ReorderDownwards(int slot, int heapSize) => HeapOrder.Down(slot, heapSize, Greater, Swap);

    void Swap(int a, int b)
    {
        (m_heap[a], m_heap[b]) = (m_heap[b], m_heap[a]);
        m_invHeap[m_heap[a]] = a;
        m_invHeap[m_heap[b]] = b;
    }
}
