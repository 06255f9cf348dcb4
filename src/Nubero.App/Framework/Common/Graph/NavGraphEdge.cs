/*
 * Overrides Clone so that SparseGraph's cast of the reverse edge to NavGraphEdge succeeds.
 */
namespace ardo.common.graph;

public class NavGraphEdge : GraphEdge
{
    public NavGraphEdge(int from, int to, float cost = 1.0f) : base(from, to, cost) { }

    public override object Clone() => new NavGraphEdge(From, To, Cost);
}
