namespace ardo.common.graph;

/// <summary>A graph node, addressed by the index of its slot in the node table.</summary>
public interface INode : ICloneable
{
    int Index { get; set; }
}
