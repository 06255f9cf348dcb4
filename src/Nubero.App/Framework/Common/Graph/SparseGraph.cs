namespace ardo.common.graph;

/// <summary>
/// Adjacency-list graph, undirected unless <see cref="IsDigraph"/> is set: every added edge then also gets a
/// reverse clone at its far end.
/// </summary>
public class SparseGraph<N, E> : IGraph<N, E> where N : class, INode where E : class, IEdge
{
    readonly List<N?> m_nodes = new();
    readonly List<List<E>> m_edges = new();

    public bool IsDigraph { get; set; }

    public int NextFreeNodeIndex { get; private set; }

    public int NodesCount => m_nodes.Count;

    public int AllNodeCount => m_nodes.Count;

    public int EdgesCount => GraphTables.CountEdges(m_edges);

    public bool IsEmpty => m_nodes.Count == 0;

    public IEnumerable<N> Nodes => GraphTables.PresentNodes(m_nodes);

    public IEnumerable<E> Edges => GraphTables.AllEdges(m_edges);

    public bool IsNodePresent(int index) => GraphTables.IsPresent(m_nodes, index);

    public N GetNode(int index) =>
        IsNodePresent(index) ? m_nodes[index]! : throw new InvalidOperationException("invalid index");

    public E? GetEdge(int from, int to) =>
        IsNodePresent(from) && IsNodePresent(to) ? GraphTables.FirstTo(m_edges[from], to) : null;

    public bool IsEdgePresent(int from, int to) => GetEdge(from, to) != null;

    public List<E>? GetEdgesByNode(int index) => IsNodePresent(index) ? m_edges[index] : null;

    public int AddNode(N node)
    {
        ArgumentNullException.ThrowIfNull(node);
        NextFreeNodeIndex = GraphTables.Add<N, E>(m_nodes, NextFreeNodeIndex, node, () => m_edges.Add(new List<E>()));
        return NextFreeNodeIndex;
    }

    public void AddEdge(E edge)
    {
        ArgumentNullException.ThrowIfNull(edge);
        if (edge.From >= NextFreeNodeIndex || edge.To >= NextFreeNodeIndex) throw new InvalidOperationException("AddEdge invalid index");
        if (edge.From < 0 || edge.To < 0) return;

        if (!IsEdgePresent(edge.From, edge.To)) m_edges[edge.From].Add(edge);
        if (!IsDigraph && !IsEdgePresent(edge.To, edge.From))
        {
            var reverse = (E)edge.Clone();
            reverse.From = edge.To;
            reverse.To = edge.From;
            m_edges[edge.To].Add(reverse);
        }
    }

    public void RemoveEdge(int from, int to)
    {
        if (from < 0 || from >= m_nodes.Count || to < 0 || to >= m_nodes.Count) return;
        if (!IsDigraph) GraphTables.RemoveFirst(m_edges[to], e => e.To == from);
        GraphTables.RemoveFirst(m_edges[from], e => e.To == to);
    }

    public void RemoveNode(int index)
    {
        if (IsNodePresent(index)) m_nodes[index]!.Index = GraphNode.INVALID_NODE_INDEX;
        if (IsDigraph)
        {
            CullInvalidEdges();
            return;
        }
        if (index < 0 || index >= m_nodes.Count) return;
        foreach (var edge in m_edges[index])
        {
            if (edge.To >= 0 && edge.To < m_edges.Count) m_edges[edge.To].RemoveAll(e => e.To == index);
        }
        m_edges[index].Clear();
    }

    public void CullInvalidEdges() => GraphTables.Cull(m_nodes, m_edges);

    public void Clear()
    {
        m_nodes.Clear();
        m_edges.Clear();
        NextFreeNodeIndex = 0;
    }
}
