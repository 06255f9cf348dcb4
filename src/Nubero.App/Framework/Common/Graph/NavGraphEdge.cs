namespace ardo.common.graph;

public class NavGraphEdge : GraphEdge
{
    public NavGraphEdge(int from, int to, float cost = 1.0f) : base(from, to, cost) { }

    // Searches create seed edges of the graph's edge type with a parameterless constructor.
    public NavGraphEdge() { }

    public override object Clone() => new NavGraphEdge(From, To, Cost);
}
