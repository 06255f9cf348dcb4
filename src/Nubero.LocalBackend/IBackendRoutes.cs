using Microsoft.AspNetCore.Routing;

namespace Nubero.LocalBackend;

/// <summary>
/// A group of backend routes. Every public non-abstract implementation with a parameterless constructor in this
/// assembly is found and mapped at start, so a feature adds its routes in a file of its own under Routes/.
/// </summary>
public interface IBackendRoutes
{
    void Map(IEndpointRouteBuilder routes, LocalBackendServer server);
}
