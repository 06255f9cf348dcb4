namespace ardo.common.graph;

public static class CostTable
{
    /// <summary>All-pairs shortest costs: row = source index, column = destination index; removed nodes' rows stay 0.</summary>
    public static float[,] GetCostTabel<N, E>(IGraph<N, E> graph) where N : NavGraphNode where E : GraphEdge
    {
        int count = graph.NodesCount;
        var table = new float[count, count];
        var search = new Dijkstra<N, E>(graph);
        foreach (var node in graph.Nodes)
        {
            search.DijkstraSearch(node.Index);
            var costs = search.CostToThisNode;
            for (int to = 0; to < count; to++) table[node.Index, to] = costs[to];
        }
        return table;
    }
}
