namespace ardo.common.graph;

public class GraphNode : INode
{
    public const int INVALID_NODE_INDEX = -1;

    public int Index { get; set; }

    public GraphNode(int index = INVALID_NODE_INDEX) { Index = index; }

    /// <summary>A plain <see cref="GraphNode"/> with the same index, whatever the concrete type.</summary>
    public object Clone() => new GraphNode(Index);
}
