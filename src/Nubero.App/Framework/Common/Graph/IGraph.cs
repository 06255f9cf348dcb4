namespace ardo.common.graph;

/// <summary>A graph of nodes in index slots; removed nodes keep their slot and are marked invalid.</summary>
public interface IGraph<N, E> where N : INode where E : IEdge
{
    /// <summary>The node in that slot when present; what a missing node gives depends on the graph kind.</summary>
    N? GetNode(int index);
    E? GetEdge(int from, int to);
    void AddEdge(E edge);
    void RemoveEdge(int from, int to);
    int AddNode(N node);
    void RemoveNode(int index);
    /// <summary>Number of slots, removed nodes included.</summary>
    int NodesCount { get; }
    int EdgesCount { get; }
    /// <summary>The present nodes in slot order, walked lazily.</summary>
    IEnumerable<N> Nodes { get; }
    /// <summary>Every outgoing edge, node by node in slot order.</summary>
    IEnumerable<E> Edges { get; }
    /// <summary>The live outgoing list of a present node, or null.</summary>
    List<E>? GetEdgesByNode(int index);
    bool IsDigraph { get; }
    bool IsEmpty { get; }
    bool IsNodePresent(int index);
    bool IsEdgePresent(int from, int to);
    void Clear();
}
