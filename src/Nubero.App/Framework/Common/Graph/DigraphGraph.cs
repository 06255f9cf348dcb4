namespace ardo.common.graph;

/// <summary>Directed graph that keeps, besides the outgoing lists, the list of edges ending at each node.</summary>
public class DigraphGraph<N, E> : IGraph<N, E> where N : class, INode where E : class, IEdge
{
    // A slot may be empty (null) after AddNodeWithIndex skipped past it.
    readonly List<N?> m_nodes = new();
    readonly List<List<E>> m_edges = new();
    readonly List<List<E>> m_edgesTo = new();

    public bool IsDigraph => true;

    public int NextFreeNodeIndex { get; private set; }

    public int NodesCount => m_nodes.Count;

    public int AllNodeCount => m_nodes.Count;

    public int EdgesCount => GraphTables.CountEdges(m_edges);

    public bool IsEmpty => m_nodes.Count == 0;

    public IEnumerable<N> Nodes => GraphTables.PresentNodes(m_nodes);

    public IEnumerable<E> Edges => GraphTables.AllEdges(m_edges);

    public bool IsNodePresent(int index) => GraphTables.IsPresent(m_nodes, index);

    public N? GetNode(int index)
    {
        if (IsNodePresent(index)) return m_nodes[index]!;
        Debug.Log("[DigraphGraph] invalid index");
        return null;
    }

    public E? GetEdge(int from, int to) =>
        IsNodePresent(from) && IsNodePresent(to) ? GraphTables.FirstTo(m_edges[from], to) : null;

    public bool IsEdgePresent(int from, int to) => GetEdge(from, to) != null;

    public List<E>? GetEdgesByNode(int index) => IsNodePresent(index) ? m_edges[index] : null;

    public List<E>? GetToEdgesByNode(int index) => IsNodePresent(index) ? m_edgesTo[index] : null;

    public int AddNode(N node)
    {
        ArgumentNullException.ThrowIfNull(node);
        NextFreeNodeIndex = GraphTables.Add<N, E>(m_nodes, NextFreeNodeIndex, node, AppendSlotLists);
        return NextFreeNodeIndex;
    }

    /// <summary>Places a node at a chosen index, opening empty slots up to it.</summary>
    public void AddNodeWithIndex(int index, N node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (IsNodePresent(index)) throw new InvalidOperationException("Attempting to add a node with a duplicate ID");
        if (index < 0) return;
        while (m_nodes.Count <= index)
        {
            m_nodes.Add(null);
            AppendSlotLists();
            NextFreeNodeIndex++;
        }
        node.Index = index;
        m_nodes[index] = node;
    }

    void AppendSlotLists()
    {
        m_edges.Add(new List<E>());
        m_edgesTo.Add(new List<E>());
    }

    public void AddEdge(E edge)
    {
        ArgumentNullException.ThrowIfNull(edge);
        if (edge.From >= NextFreeNodeIndex || edge.To >= NextFreeNodeIndex) throw new InvalidOperationException("AddEdge invalid index");
        if (edge.From < 0 || edge.To < 0) return;
        if (IsEdgePresent(edge.From, edge.To)) return;
        m_edges[edge.From].Add(edge);
        m_edgesTo[edge.To].Add(edge);
    }

    public void RemoveEdge(int from, int to)
    {
        if (from < 0 || from >= m_nodes.Count || to < 0 || to >= m_nodes.Count) return;
        GraphTables.RemoveFirst(m_edgesTo[to], e => e.From == from);
        GraphTables.RemoveFirst(m_edges[from], e => e.To == to);
    }

    public void RemoveNode(int index)
    {
        if (IsNodePresent(index)) m_nodes[index]!.Index = GraphNode.INVALID_NODE_INDEX;
        CullInvalidEdges();
    }

    public void CullInvalidEdges()
    {
        GraphTables.Cull(m_nodes, m_edges);
        GraphTables.Cull(m_nodes, m_edgesTo);
    }

    public void Clear()
    {
        m_nodes.Clear();
        m_edges.Clear();
        m_edgesTo.Clear();
        NextFreeNodeIndex = 0;
    }
}
