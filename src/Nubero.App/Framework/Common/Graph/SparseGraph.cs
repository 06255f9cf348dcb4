namespace ardo.common.graph;

/// <summary>
/// Adjacency-list graph, undirected unless <see cref="IsDigraph"/> is set: every added edge then also gets a
/// reverse clone at its far end.
/// </summary>
public class SparseGraph<N, E> : AdjacencyGraph<N, E>, IGraph<N, E> where N : class, INode where E : class, IEdge
{
    public bool IsDigraph { get; set; }

    /// <exception cref="Exception">The node is not present.</exception>
    public N GetNode(int index) =>
        IsNodePresent(index) ? m_nodes[index]! : throw new Exception("invalid index");

    N? IGraph<N, E>.GetNode(int index) => GetNode(index);

    public void AddEdge(E edge)
    {
        if (!AcceptEdge(edge)) return;
        if (!IsEdgePresent(edge.From, edge.To)) m_edges[edge.From].Add(edge);
        // The reverse goes in even when the forward edge was already there.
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
        if (!InTable(from) || !InTable(to)) return;
        if (!IsDigraph) RemoveFirst(m_edges[to], e => e.To == from);
        RemoveFirst(m_edges[from], e => e.To == to);
    }

    public void RemoveNode(int index)
    {
        if (IsNodePresent(index)) m_nodes[index]!.Index = GraphNode.INVALID_NODE_INDEX;
        if (IsDigraph)
        {
            CullInvalidEdges();
            return;
        }
        if (!InTable(index)) return;
        // A copy is walked: a loop edge's far end is this very list.
        foreach (var edge in m_edges[index].ToArray())
            m_edges[edge.To].RemoveAll(e => e.To == index);
        m_edges[index].Clear();
    }

    public void CullInvalidEdges() => CullLists(m_edges);
}
