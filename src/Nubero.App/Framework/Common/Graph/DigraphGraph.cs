namespace ardo.common.graph;

/// <summary>Directed graph that keeps, besides the outgoing lists, the list of edges ending at each node.</summary>
public class DigraphGraph<N, E> : AdjacencyGraph<N, E>, IGraph<N, E> where N : class, INode where E : class, IEdge
{
    readonly List<List<E>> m_edgesTo = new();

    public bool IsDigraph => true;

    /// <summary>The node when present; otherwise a log line and null.</summary>
    public N? GetNode(int index)
    {
        if (IsNodePresent(index)) return m_nodes[index]!;
        Debug.Log("invalid index");
        return null;
    }

    public List<E>? GetToEdgesByNode(int index) => IsNodePresent(index) ? m_edgesTo[index] : null;

    /// <summary>Places a node at a chosen index, opening empty slots up to it.</summary>
    public void AddNodeWithIndex(int index, N node)
    {
        if (IsNodePresent(index)) throw new Exception("Attempting to add a node with a duplicate ID");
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

    protected override void AppendSlotLists()
    {
        base.AppendSlotLists();
        m_edgesTo.Add(new List<E>());
    }

    public void AddEdge(E edge)
    {
        if (!AcceptEdge(edge) || IsEdgePresent(edge.From, edge.To)) return;
        m_edges[edge.From].Add(edge);
        m_edgesTo[edge.To].Add(edge);
    }

    public void RemoveEdge(int from, int to)
    {
        if (!InTable(from) || !InTable(to)) return;
        RemoveFirst(m_edgesTo[to], e => e.From == from);
        RemoveFirst(m_edges[from], e => e.To == to);
    }

    public void RemoveNode(int index)
    {
        if (IsNodePresent(index)) m_nodes[index]!.Index = GraphNode.INVALID_NODE_INDEX;
        CullInvalidEdges();
    }

    public void CullInvalidEdges()
    {
        CullLists(m_edges);
        CullLists(m_edgesTo);
    }

    public override void Clear()
    {
        base.Clear();
        m_edgesTo.Clear();
    }
}
