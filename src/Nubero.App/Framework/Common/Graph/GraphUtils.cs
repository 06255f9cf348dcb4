namespace ardo.common.graph;

/// <summary>Breadth-first and depth-first path search. The two share their route tables, so they are not re-entrant.</summary>
public static class GraphUtils
{
    static readonly Dictionary<int, int> m_route = new();
    static readonly Dictionary<int, bool> m_visited = new();

    public static bool SearchBFS<N, E>(IGraph<N, E> graph, int source, int target, out List<N>? path)
        where N : GraphNode where E : GraphEdge, new()
    {
        ArgumentNullException.ThrowIfNull(graph);
        m_route.Clear();
        m_visited.Clear();
        var queue = new Queue<E>();
        queue.Enqueue(new E { From = source, To = source, Cost = 1.0f });
        m_visited[source] = true;
        while (queue.Count > 0)
        {
            var e = queue.Dequeue();
            m_route[e.To] = e.From;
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
                queue.Enqueue(next);
                m_visited[next.To] = true;
            }
        }
        path = null;
        return false;
    }

    /// <summary>Depth-first: the last edge of a node's list is explored first.</summary>
    public static bool SearchDFS<N, E>(IGraph<N, E> graph, int source, int target, out List<N>? path)
        where N : GraphNode where E : GraphEdge, new()
    {
        ArgumentNullException.ThrowIfNull(graph);
        m_route.Clear();
        m_visited.Clear();
        var stack = new Stack<E>();
        stack.Push(new E { From = source, To = source, Cost = 1.0f });
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            m_route[e.To] = e.From;
            m_visited.TryAdd(e.To, true);
            if (e.To == target)
            {
                path = BuildPath(graph, source, target);
                return true;
            }
            var edges = graph.GetEdgesByNode(e.To);
            if (edges == null) continue;
            foreach (var next in edges)
                if (!m_visited.ContainsKey(next.To)) stack.Push(next);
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
        ArgumentNullException.ThrowIfNull(nodes);
        foreach (var node in nodes)
            if (node.Index == index) return true;
        return false;
    }

    /// <summary>Keys the given nodes by index (two with one index raise a duplicate-key error); no tree is built yet.</summary>
    public static List<N> PrimTree<N>(List<N> nodes) where N : INode
    {
        ArgumentNullException.ThrowIfNull(nodes);
        var byIndex = new Dictionary<int, N>();
        foreach (var node in nodes) byIndex.Add(node.Index, node);
        return new List<N>();
    }
}
