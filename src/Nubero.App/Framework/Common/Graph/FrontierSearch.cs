using ardo.queue;

namespace ardo.common.graph;

/// <summary>
/// The best-first loop shared by Dijkstra and A*: priorities in <c>f</c>, costs from the source in <c>g</c>
/// (the same array for Dijkstra), an optional estimate to the target.
/// </summary>
internal static class FrontierSearch
{
    public static bool Run<N, E>(IGraph<N, E> graph, int source, int target, float[] f, float[] g,
        Func<int, float>? estimate, Dictionary<int, E> tree, Dictionary<int, E> frontier)
        where N : INode where E : IEdge
    {
        if (source < 0 || source >= f.Length) return false;
        var queue = new IndexedPriorityQueue(f);
        queue.Insert(source);
        while (!queue.IsEmtpy())
        {
            int n = queue.Pop();
            if (frontier.TryGetValue(n, out var settledBy)) tree[n] = settledBy;
            if (n == target) return true;

            var edges = graph.GetEdgesByNode(n);
            if (edges == null) continue;
            foreach (var e in edges)
            {
                // The source is settled from the start, so edges back to it are never relaxed.
                if (e.To == source) continue;
                float h = estimate?.Invoke(e.To) ?? 0f;
                float cost = g[n] + e.Cost;
                if (!frontier.ContainsKey(e.To))
                {
                    f[e.To] = cost + h;
                    g[e.To] = cost;
                    queue.Insert(e.To);
                    frontier[e.To] = e;
                }
                else if (cost < g[e.To] && !tree.ContainsKey(e.To))
                {
                    f[e.To] = cost + h;
                    g[e.To] = cost;
                    queue.ChangePriority(e.To);
                    frontier[e.To] = e;
                }
            }
        }
        return false;
    }
}
