namespace ardo.common.graph;

/// <summary>Walks and edits of the node and edge tables shared by both graph kinds.</summary>
internal static class GraphTables
{
    public static bool IsPresent<N>(List<N?> nodes, int index) where N : class, INode =>
        index >= 0 && index < nodes.Count && nodes[index] is { } node && node.Index != GraphNode.INVALID_NODE_INDEX;

    public static IEnumerable<N> PresentNodes<N>(List<N?> nodes) where N : class, INode
    {
        for (int i = 0; i < nodes.Count; i++)
            if (IsPresent(nodes, i)) yield return nodes[i]!;
    }

    public static IEnumerable<E> AllEdges<E>(List<List<E>> edges)
    {
        foreach (var list in edges)
            foreach (var edge in list)
                yield return edge;
    }

    public static int CountEdges<E>(List<List<E>> edges)
    {
        int count = 0;
        foreach (var list in edges) count += list.Count;
        return count;
    }

    public static E? FirstTo<E>(List<E> list, int to) where E : class, IEdge
    {
        foreach (var edge in list)
            if (edge.To == to) return edge;
        return null;
    }

    public static void RemoveFirst<E>(List<E> list, Predicate<E> match)
    {
        int i = list.FindIndex(match);
        if (i >= 0) list.RemoveAt(i);
    }

    /// <summary>Places a node by the index it carries: back into its own slot, or appended as a fresh one.</summary>
    /// <returns>The next free index; a fresh node's index is that value minus one.</returns>
    public static int Add<N, E>(List<N?> nodes, int nextFree, N node, Action appendSlot) where N : class, INode
    {
        if (IsPresent(nodes, node.Index)) throw new InvalidOperationException("Attempting to add a node with a duplicate ID");
        if (node.Index >= 0 && node.Index < nodes.Count)
        {
            nodes[node.Index] = node;
            return nextFree;
        }
        node.Index = nextFree;
        nodes.Add(node);
        appendSlot();
        return nextFree + 1;
    }

    /// <summary>Removes every edge with an end on a removed node or an empty slot, keeping the order of the rest.</summary>
    public static void Cull<N, E>(List<N?> nodes, List<List<E>> edges) where N : class, INode where E : IEdge
    {
        bool Dead(int index) => index < 0 || index >= nodes.Count || nodes[index] is not { } n || n.Index == GraphNode.INVALID_NODE_INDEX;
        foreach (var list in edges) list.RemoveAll(e => Dead(e.From) || Dead(e.To));
    }
}
