namespace ardo.common.graph;

/// <summary>
/// The node table and outgoing edge lists that both graph kinds keep: one list per slot, removed nodes marked
/// with <see cref="GraphNode.INVALID_NODE_INDEX"/> and never taken out of their slot.
/// </summary>
public abstract class AdjacencyGraph<N, E> where N : class, INode where E : class, IEdge
{
    // A slot is null only when a directed graph opened it without a node.
    protected readonly List<N?> m_nodes = new();
    protected readonly List<List<E>> m_edges = new();

    /// <summary>The index the next appended node receives; equal to the number of slots.</summary>
    public int NextFreeNodeIndex { get; protected set; }

    public int NodesCount => m_nodes.Count;

    public int AllNodeCount => m_nodes.Count;

    /// <summary>Total length of the outgoing lists; an undirected connection counts twice.</summary>
    public int EdgesCount
    {
        get
        {
            int count = 0;
            foreach (var list in m_edges) count += list.Count;
            return count;
        }
    }

    public bool IsEmpty => m_nodes.Count == 0;

    public IEnumerable<N> Nodes
    {
        get
        {
            for (int i = 0; i < m_nodes.Count; i++)
                if (IsNodePresent(i)) yield return m_nodes[i]!;
        }
    }

    public IEnumerable<E> Edges
    {
        get
        {
            foreach (var list in m_edges)
                foreach (var edge in list)
                    yield return edge;
        }
    }

    public bool IsNodePresent(int index) =>
        InTable(index) && m_nodes[index] is { } node && node.Index != GraphNode.INVALID_NODE_INDEX;

    protected bool InTable(int index) => index >= 0 && index < m_nodes.Count;

    /// <summary>The first edge from <paramref name="from"/> to <paramref name="to"/> when both nodes are present.</summary>
    public E? GetEdge(int from, int to)
    {
        if (!IsNodePresent(from) || !IsNodePresent(to)) return null;
        foreach (var edge in m_edges[from])
            if (edge.To == to) return edge;
        return null;
    }

    public bool IsEdgePresent(int from, int to) => GetEdge(from, to) != null;

    public List<E>? GetEdgesByNode(int index) => IsNodePresent(index) ? m_edges[index] : null;

    /// <summary>
    /// Puts a node back into its own slot, or appends it as a fresh node with the next index.
    /// </summary>
    /// <returns>The next free index; a fresh node's index is that value minus one.</returns>
    public int AddNode(N node)
    {
        if (IsNodePresent(node.Index)) throw new Exception("Attempting to add a node with a duplicate ID");
        if (InTable(node.Index))
        {
            m_nodes[node.Index] = node;
            return NextFreeNodeIndex;
        }
        node.Index = NextFreeNodeIndex;
        m_nodes.Add(node);
        AppendSlotLists();
        return ++NextFreeNodeIndex;
    }

    protected virtual void AppendSlotLists() => m_edges.Add(new List<E>());

    /// <summary>Checks an edge's ends against the table; false for an edge to ignore.</summary>
    protected bool AcceptEdge(E edge)
    {
        if (edge.From >= NextFreeNodeIndex || edge.To >= NextFreeNodeIndex) throw new Exception("AddEdge invalid index");
        return edge.From >= 0 && edge.To >= 0;
    }

    protected static void RemoveFirst(List<E> list, Predicate<E> match)
    {
        int i = list.FindIndex(match);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Removes every edge with an end on a removed node or an empty slot, keeping the order of the rest.</summary>
    protected void CullLists(List<List<E>> lists)
    {
        bool Dead(int index) => !IsNodePresent(index);
        foreach (var list in lists) list.RemoveAll(e => Dead(e.From) || Dead(e.To));
    }

    public virtual void Clear()
    {
        m_nodes.Clear();
        m_edges.Clear();
        NextFreeNodeIndex = 0;
    }
}
