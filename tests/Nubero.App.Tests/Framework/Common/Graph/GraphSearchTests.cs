/*
 * Checks the cost-based, breadth-first and depth-first searches, the all-pairs cost table, the
 * heuristics and two list helpers on one small graph. In Triangle the detour 0-1-2 costs 3 and the
 * direct edge 5, so searches by cost and searches by number of steps give different paths. Paths
 * come back from target to source. Where a test needs an unreachable node, it adds a fourth one,
 * index 3, without edges.
 */
using ardo.common.graph;

namespace Nubero.App.Tests.Framework.Common.Graph;

public class GraphSearchTests
{
    // 0 -1- 1 -2- 2, and 0 -5- 2 directly; all nodes at one position unless given.
    static SparseGraph<NavGraphNode, GraphEdge> Triangle(params Vector3[] positions)
    {
        var g = new SparseGraph<NavGraphNode, GraphEdge>();
        for (int i = 0; i < 3; i++) g.AddNode(new NavGraphNode(positions.Length > i ? positions[i] : Vector3.Zero));
        // The graph is undirected, so each call also adds the reverse edge. The order of these
        // calls matters to the depth-first test: node 0 lists 1 then 2, and node 1 lists 0 then 2.
        g.AddEdge(new GraphEdge(0, 1, 1));
        g.AddEdge(new GraphEdge(1, 2, 2));
        g.AddEdge(new GraphEdge(0, 2, 5));
        return g;
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, true)]
    public void Dijkstra_finds_shortest_costs_and_leaves_the_source_at_zero(int target, bool reached)
    {
        var search = new Dijkstra<NavGraphNode, GraphEdge>(Triangle());
        // Target -1 matches no node, so the answer is false although all costs get filled in.
        // Either way node 2 ends at 1 + 2 = 3, not at the direct 5.
        Assert.Equal(reached, search.DijkstraSearch(0, target));
        Assert.Equal(new float[] { 0, 1, 3 }, search.CostToThisNode);
    }

    [Fact]
    public void Dijkstra_from_an_isolated_source_reaches_nothing()
    {
        var g = Triangle();
        g.AddNode(new NavGraphNode(Vector3.Zero));
        var search = new Dijkstra<NavGraphNode, GraphEdge>(g);
        Assert.False(search.DijkstraSearch(3));
        // Unreached nodes read 0, just like the source, so a cost of 0 does not tell whether a
        // node was reached.
        Assert.All(search.CostToThisNode, c => Assert.Equal(0f, c));
    }

    [Fact]
    public void CostTable_holds_all_pair_costs_with_a_zero_diagonal()
    {
        var table = CostTable.GetCostTabel(Triangle());
        // From node 1 it costs 1 to node 0, 0 to itself and 2 to node 2; the entry for 0 and 2
        // below is again the detour, 1 + 2.
        Assert.Equal(new float[] { 1, 0, 2 }, Enumerable.Range(0, 3).Select(c => table[1, c]));
        Assert.Equal(3f, table[0, 2]);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, table[i, i]));
    }

    [Fact]
    public void AStar_returns_the_path_from_target_back_to_source()
    {
        var g = Triangle();
        Assert.True(GraphUtils<NavGraphNode, GraphEdge>.AStar(g, 0, 2, out var path));
        Assert.Equal(new[] { 2, 1, 0 }, path!.Select(n => n.Index));
    }

    [Fact]
    public void AStar_with_a_heuristic_prefers_the_cheaper_route_and_fails_without_one()
    {
        // Spread along x so the estimate matters: the direct edge is dearer than the detour.
        var g = Triangle(new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(3, 0, 0));
        // The estimates to node 2 are 3 from node 0 and 2 from node 1. Neither exceeds the real
        // remaining cost, which is what lets A* still find the cheapest path.
        Assert.True(GraphUtils<NavGraphNode, GraphEdge>.AStar(g, 0, 2, GraphUtils<NavGraphNode, GraphEdge>.manhattan, out var path));
        Assert.Equal(new[] { 2, 1, 0 }, path!.Select(n => n.Index));

        g.AddNode(new NavGraphNode(Vector3.Zero));
        Assert.False(GraphUtils<NavGraphNode, GraphEdge>.AStar(g, 0, 3, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Heuristics_measure_straight_line_and_xy_grid_distance()
    {
        var g = Triangle(new Vector3(0, 0, 0), new Vector3(3, 4, 12));
        // manhattan leaves out z, giving 3 + 4 = 7, while euclid takes all three axes: the root of
        // 9 + 16 + 144 is 13.
        Assert.Equal(7f, GraphUtils<NavGraphNode, GraphEdge>.manhattan(g, 0, 1));
        Assert.Equal(13f, GraphUtils<NavGraphNode, GraphEdge>.euclid(g, 0, 1), 4);
    }

    [Fact]
    public void BFS_takes_the_direct_edge_and_DFS_explores_the_last_listed_edge_first()
    {
        var g = Triangle();
        Assert.True(GraphUtils.SearchBFS(g, 0, 2, out var bfs));
        // Breadth-first search counts steps and ignores cost, so one edge of cost 5 beats two
        // edges of total cost 3.
        Assert.Equal(new[] { 2, 0 }, bfs!.Select(n => n.Index));

        // The last-listed edge goes first: from 0 that is 0→2; from 1 it is 1→2, so 0 is reached through 2.
        Assert.True(GraphUtils.SearchDFS(g, 0, 2, out var dfs));
        Assert.Equal(new[] { 2, 0 }, dfs!.Select(n => n.Index));
        Assert.True(GraphUtils.SearchDFS(g, 1, 0, out var dfsFrom1));
        Assert.Equal(new[] { 0, 2, 1 }, dfsFrom1!.Select(n => n.Index));
    }

    [Theory]
    [InlineData("bfs")]
    [InlineData("dfs")]
    [InlineData("astar")]
    public void Path_searches_from_a_node_to_itself_give_that_node_and_fail_without_a_route(string kind)
    {
        var g = Triangle();
        g.AddNode(new NavGraphNode(Vector3.Zero));
        bool Search(int s, int t, out List<NavGraphNode>? p) => kind switch
        {
            "bfs" => GraphUtils.SearchBFS(g, s, t, out p),
            "dfs" => GraphUtils.SearchDFS(g, s, t, out p),
            _ => GraphUtils<NavGraphNode, GraphEdge>.AStar(g, s, t, out p),
        };
        // A source that is its own target counts as found, with a path of one node rather than an
        // empty list.
        Assert.True(Search(1, 1, out var self));
        Assert.Equal(new[] { 1 }, self!.Select(n => n.Index));
        Assert.False(Search(0, 3, out var none));
        Assert.Null(none);
    }

    [Fact]
    public void NodeContains_and_PrimTree()
    {
        Assert.False(GraphUtils.NodeContains(new List<GraphNode>(), 0));
        Assert.True(GraphUtils.NodeContains(new List<GraphNode> { new(3) }, 3));
        Assert.Empty(GraphUtils.PrimTree(new List<GraphNode> { new(0), new(1) }));
        // Node indices must be distinct: a repeated one throws.
        Assert.Throws<ArgumentException>(() => GraphUtils.PrimTree(new List<GraphNode> { new(1), new(1) }));
    }
}
