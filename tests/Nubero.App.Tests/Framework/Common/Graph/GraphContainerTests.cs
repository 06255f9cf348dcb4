/*
 * Covers how SparseGraph and DigraphGraph number, store, remove and clone nodes and edges. A
 * node's Index is its slot in the node table, and removal empties the slot without shifting the
 * others, so NodesCount counts slots while Nodes yields only the nodes present. GetNode on a
 * removed slot throws in SparseGraph, while on an empty DigraphGraph it logs and gives null.
 */
using ardo.common.graph;

namespace Nubero.App.Tests.Framework.Common.Graph;

public class GraphContainerTests
{
    /// <summary>
    /// Fills slots 0 and 1, which makes 2 the first index beyond the table.
    /// </summary>
    static SparseGraph<GraphNode, GraphEdge> Pair(bool digraph = false)
    {
        var g = new SparseGraph<GraphNode, GraphEdge> { IsDigraph = digraph };
        g.AddNode(new GraphNode());
        g.AddNode(new GraphNode());
        return g;
    }

    [Fact]
    public void AddNode_gives_fresh_nodes_the_next_index_and_returns_it_plus_one()
    {
        var g = new SparseGraph<GraphNode, GraphEdge>();
        var a = new GraphNode();
        var b = new GraphNode();
        Assert.Equal(1, g.AddNode(a));
        Assert.Equal(2, g.AddNode(b));
        Assert.Equal((0, 1), (a.Index, b.Index));
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void AddEdge_adds_a_reverse_clone_unless_directed(bool digraph, int expectedEdges)
    {
        var g = Pair(digraph);
        var edge = new NavGraphEdge(0, 1, 2f);
        g.AddEdge(edge);
        if (!digraph) g.AddEdge(new NavGraphEdge(1, 0, 7f)); // already there as the clone

        Assert.Equal(expectedEdges, g.EdgesCount);
        Assert.Same(edge, g.GetEdge(0, 1));
        if (!digraph)
        {
            var reverse = g.GetEdge(1, 0)!;
            Assert.IsType<NavGraphEdge>(reverse);
            // Cost 2 proves that the clone of the first edge stayed; 7 would mean the later
            // duplicate had replaced it.
            Assert.Equal((1, 0, 2f), (reverse.From, reverse.To, reverse.Cost));
        }
    }

    [Fact]
    public void AddEdge_rejects_an_end_beyond_the_table_and_ignores_a_missing_end()
    {
        var g = Pair();
        Assert.Equal("AddEdge invalid index", Assert.Throws<Exception>(() => g.AddEdge(new GraphEdge(0, 2))).Message);
        // A negative end counts as missing: nothing is added and nothing is thrown, unlike the
        // index 2 above.
        g.AddEdge(new GraphEdge(-1, 1));
        Assert.Equal(0, g.EdgesCount);
    }

    [Fact]
    public void RemoveNode_keeps_the_slot_drops_its_edges_and_the_slot_can_be_refilled()
    {
        var g = Pair();
        g.AddEdge(new GraphEdge(0, 1, 2f));

        g.RemoveNode(1);

        Assert.Equal(2, g.NodesCount);
        Assert.Equal(0, g.EdgesCount);
        Assert.False(g.IsNodePresent(1));
        Assert.Equal(new[] { 0 }, g.Nodes.Select(n => n.Index));
        Assert.Equal("invalid index", Assert.Throws<Exception>(() => g.GetNode(1)).Message);

        // An explicit index refills the emptied slot, but the old edge 0→1 does not come back with
        // it. An index that is still occupied, such as 0 below, throws.
        g.AddNode(new GraphNode(1));
        Assert.True(g.IsNodePresent(1));
        Assert.Null(g.GetEdge(0, 1));
        Assert.Equal("Attempting to add a node with a duplicate ID",
            Assert.Throws<Exception>(() => g.AddNode(new GraphNode(0))).Message);

        g.Clear();
        var fresh = new GraphNode();
        g.AddNode(fresh);
        // Clear also restarts the numbering, so the next fresh node gets 0 again.
        Assert.Equal(0, fresh.Index);
    }

    [Fact]
    public void Removing_a_node_with_a_loop_edge_drops_the_loop_and_its_other_edges()
    {
        var g = Pair();
        // The loop lies in the very edge list being dropped, and 0→1 also has its reverse in node
        // 1's list; both lists must end up empty.
        g.AddEdge(new GraphEdge(0, 0));
        g.AddEdge(new GraphEdge(0, 1));

        g.RemoveNode(0);

        Assert.Equal(0, g.EdgesCount);
        Assert.Equal(new[] { 1 }, g.Nodes.Select(n => n.Index));
    }

    [Fact]
    public void Digraph_logs_a_missing_node_and_answers_null()
    {
        var g = new DigraphGraph<GraphNode, GraphEdge>();
        var lines = new List<string>();
        void Capture(string message, string _, LogType __) => lines.Add(message);
        Debug.logMessageReceived += Capture;
        try
        {
            Assert.Null(g.GetNode(0));
        }
        finally
        {
            // The log event is static, so the handler must come off even when the assertion
            // throws, or it would go on collecting lines from later tests.
            Debug.logMessageReceived -= Capture;
        }
        Assert.Contains("invalid index", lines);
    }

    [Fact]
    public void Digraph_AddNodeWithIndex_opens_empty_slots_whose_edges_the_next_removal_culls()
    {
        var g = new DigraphGraph<GraphNode, GraphEdge>();
        var n = new GraphNode();
        // Filling slot 3 of an empty graph opens slots 0 to 2 without nodes, hence a count of 4
        // with one node present.
        g.AddNodeWithIndex(3, n);

        Assert.Equal(4, g.NodesCount);
        Assert.Equal(4, g.NextFreeNodeIndex);
        Assert.Equal(new[] { n }, g.Nodes);

        // Both ends are empty slots but lie inside the table, so the edge is taken. Removing slot
        // 2, which the edge does not touch, still culls it because its ends hold no node.
        g.AddEdge(new GraphEdge(0, 1));
        Assert.Equal(1, g.EdgesCount);
        g.RemoveNode(2);
        Assert.Equal(0, g.EdgesCount);
    }

    [Fact]
    public void Digraph_keeps_the_same_edge_in_the_incoming_list_and_removes_it_from_both()
    {
        var g = new DigraphGraph<GraphNode, GraphEdge>();
        g.AddNode(new GraphNode());
        g.AddNode(new GraphNode());
        var edge = new GraphEdge(0, 1);
        g.AddEdge(edge);

        // Both lists hold one and the same object, not a clone, so RemoveEdge has to take it out
        // of each.
        Assert.Same(edge, Assert.Single(g.GetToEdgesByNode(1)!));
        g.RemoveEdge(0, 1);
        Assert.Empty(g.GetToEdgesByNode(1)!);
        Assert.Empty(g.GetEdgesByNode(0)!);
    }

    [Fact]
    public void A_nav_node_clones_into_a_plain_node_with_its_index_and_a_nav_edge_into_a_nav_edge()
    {
        var node = new NavGraphNode(new Vector3(1, 2, 3)) { Index = 4 };
        // IsType demands the exact type: the clone drops to GraphNode and so carries no position,
        // while a nav edge keeps its own type.
        var clone = Assert.IsType<GraphNode>(node.Clone());
        Assert.Equal(4, clone.Index);
        Assert.IsType<NavGraphEdge>(new NavGraphEdge(1, 2, 3f).Clone());
    }
}
