namespace Nubero.Engine.UI;

/// <summary>A controller that sizes its own rect transform (runs before the groups on the same object).</summary>
public interface ILayoutSelfController : ILayoutController { }
