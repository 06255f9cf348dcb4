namespace ardo.common.graph;

/// <summary>A node with a position, for searches that estimate distances.</summary>
public class NavGraphNode : GraphNode
{
    public Vector3 Position { get; }

    /// <summary>The caller's own payload; the graph never reads it.</summary>
    public object? ExtraInfo { get; set; }

    public NavGraphNode(Vector3 position) : base(INVALID_NODE_INDEX) { Position = position; }
}
