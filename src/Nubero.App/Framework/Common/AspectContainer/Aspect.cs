/*
 * Base aspect holding the back reference that Container.AddAspect fills in.
 */
namespace ardo.common.container;

public class Aspect : IAspect
{
    public IContainer? Container { get; set; }
}
