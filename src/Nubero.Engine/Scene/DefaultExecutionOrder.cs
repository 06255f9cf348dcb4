namespace Nubero.Engine;

/// <summary>
/// Update order of a component type: lower runs first (-1000 before the default 0, 32767 last);
/// components of the same order run in creation order.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DefaultExecutionOrder : Attribute
{
    public DefaultExecutionOrder(int order) => this.order = order;
    public int order { get; }
}
