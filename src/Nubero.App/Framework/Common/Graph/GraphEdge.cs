/*
 * Holds one weighted link between node indices; Clone is virtual because SparseGraph casts the
 * copy back to its own edge type.
 */
namespace ardo.common.graph;

public class GraphEdge : IEdge
{
    public int From { get; set; }
    public int To { get; set; }
    public float Cost { get; set; }

    public GraphEdge(int from, int to, float cost = 1.0f) { From = from; To = to; Cost = cost; }

    public GraphEdge(float cost) : this(GraphNode.INVALID_NODE_INDEX, GraphNode.INVALID_NODE_INDEX, cost) { }

    public GraphEdge() : this(1.0f) { }

    public virtual object Clone() => new GraphEdge(From, To, Cost);
}
