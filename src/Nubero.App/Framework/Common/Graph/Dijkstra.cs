namespace ardo.common.graph;

/// <summary>Shortest paths from one source; one object can run any number of searches over its graph.</summary>
public class Dijkstra<N, E> where N : NavGraphNode where E : GraphEdge
{
    readonly IGraph<N, E> m_graph;
    float[] m_costToThisNode;
    readonly Dictionary<int, E> m_shortestPathTree = new();
    readonly Dictionary<int, E> m_searchFrontier = new();

    public Dijkstra(IGraph<N, E> graph)
    {
        m_graph = graph;
        m_costToThisNode = new float[graph.NodesCount];
    }

    /// <summary>The costs of the last search; the source and unreached nodes hold 0.</summary>
    public float[] CostToThisNode => m_costToThisNode;

    /// <returns>True when <paramref name="target"/> was reached; the default -1 searches everything reachable.</returns>
    public bool DijkstraSearch(int source, int target = -1)
    {
        m_costToThisNode = new float[m_graph.NodesCount];
        m_shortestPathTree.Clear();
        m_searchFrontier.Clear();
        return FrontierSearch.Run(m_graph, source, target, m_costToThisNode, m_costToThisNode, null,
            m_shortestPathTree, m_searchFrontier);
    }
}
