namespace ardo.common.graph;

/// <summary>A* path search over graphs of positioned nodes.</summary>
public static class GraphUtils<N, E> where N : NavGraphNode where E : GraphEdge
{
    public delegate float HeuristicFunc(IGraph<N, E> graph, int index1, int index2);

    /// <summary>Straight-line distance between the two nodes' positions.</summary>
    public static readonly HeuristicFunc euclid = (graph, a, b) =>
        Vector3.Distance(Position(graph, a), Position(graph, b));

    /// <summary>|dx| + |dy| of the two positions; z is ignored.</summary>
    public static readonly HeuristicFunc manhattan = (graph, a, b) =>
    {
        var pa = Position(graph, a);
        var pb = Position(graph, b);
        return MathF.Abs(pa.X - pb.X) + MathF.Abs(pa.Y - pb.Y);
    };

    static Vector3 Position(IGraph<N, E> graph, int index) =>
        graph.GetNode(index)?.Position ?? throw new InvalidOperationException("invalid index");

    public static bool AStar(IGraph<N, E> graph, int source, int target, out List<N>? path) =>
        AStar(graph, source, target, euclid, out path);

    /// <param name="path">On success the nodes from the target back to the source; null otherwise.</param>
    public static bool AStar(IGraph<N, E> graph, int source, int target, HeuristicFunc heuristic, out List<N>? path)
    {
        path = null;
        int count = graph.NodesCount;
        if (source < 0 || source >= count) return false;

        var f = new float[count];
        var g = new float[count];
        var tree = new Dictionary<int, E>();
        var frontier = new Dictionary<int, E>();
        if (!FrontierSearch.Run(graph, source, target, f, g, to => heuristic(graph, target, to), tree, frontier)) return false;

        path = new List<N> { graph.GetNode(target)! };
        int current = target;
        while (current != source && tree.TryGetValue(current, out var edge))
        {
            current = edge.From;
            path.Add(graph.GetNode(current)!);
        }
        return true;
    }
}
