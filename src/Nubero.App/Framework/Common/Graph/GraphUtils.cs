namespace ardo.common.graph;

/// <summary>Breadth-first and depth-first path search. The two share their route tables, so they are not re-entrant.</summary>
public static class GraphUtils
{
    static readonly Dictionary<int, int> m_route = new();
    static readonly Dictionary<int, bool> m_visited = new();

    public static bool SearchBFS<N, E>(IGraph<N, E> graph, int source, int target, out List<N>? path)
        where N : GraphNode where E : GraphEdge, new() =>
        Walk(graph, source, target, depthFirst: false, out path);

    /// <summary>Depth-first: the last edge of a node's list is explored first.</summary>
    public static bool SearchDFS<N, E>(IGraph<N, E> graph, int source, int target, out List<N>? path)
        where N : GraphNode where E : GraphEdge, new() =>
        Walk(graph, source, target, depthFirst: true, out path);

    // Breadth-first marks a node when its edge is queued; depth-first marks it when its edge is taken, so a
    // node may be taken again and its route overwritten, always by a node visited before it.
    static bool Walk<N, E>(IGraph<N, E> graph, int source, int target, bool depthFirst, out List<N>? path)
        where N : GraphNode where E : GraphEdge, new()
    {
        m_route.Clear();
        m_visited.Clear();
        var pending = new LinkedList<E>();
        pending.AddLast(new E { From = source, To = source, Cost = 1.0f });
        if (!depthFirst) m_visited[source] = true;
        while (pending.Count > 0)
        {
            var e = depthFirst ? pending.Last!.Value : pending.First!.Value;
            if (depthFirst) pending.RemoveLast();
            else pending.RemoveFirst();
            m_route[e.To] = e.From;
            if (depthFirst) m_visited.TryAdd(e.To, true);
            if (e.To == target)
            {
                path = BuildPath(graph, source, target);
                return true;
            }
            var edges = graph.GetEdgesByNode(e.To);
            if (edges == null) continue;
            foreach (var next in edges)
            {
                if (m_visited.ContainsKey(next.To)) continue;
                pending.AddLast(next);
                if (!depthFirst) m_visited[next.To] = true;
            }
        }
        path = null;
        return false;
    }

    static List<N> BuildPath<N, E>(IGraph<N, E> graph, int source, int target) where N : GraphNode where E : GraphEdge
    {
        var path = new List<N> { graph.GetNode(target)! };
        int current = target;
        while (current != source)
        {
            current = m_route[current];
            path.Add(graph.GetNode(current)!);
        }
        return path;
    }

    public static bool NodeContains<N>(List<N> nodes, int index) where N : INode
    {
        foreach (var node in nodes)
            if (node.Index == index) return true;
        return false;
    }

    /// <summary>Keys the given nodes by index (two with one index raise a duplicate-key error); no tree is built yet.</summary>
    public static List<N> PrimTree<N>(List<N> nodes) where N : INode
    {
        var byIndex = new Dictionary<int, N>();
        foreach (var node in nodes) byIndex.Add(node.Index, node);
        return new List<N>();
    }
}
