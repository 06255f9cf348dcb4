namespace ardo.common.graph;

/// <summary>A weighted edge between two node indices. <c>Clone()</c> must return the same concrete type.</summary>
public interface IEdge : ICloneable
{
    int From { get; set; }
    int To { get; set; }
    float Cost { get; set; }
}
