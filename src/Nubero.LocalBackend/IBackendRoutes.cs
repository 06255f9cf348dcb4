using Microsoft.AspNetCore.Routing;

namespace Nubero.LocalBackend;

/// <summary>
/// A group of backend routes. Every public non-abstract implementation with a parameterless constructor in this
/// assembly is found and mapped at start, so a feature adds its routes in a file of its own under Routes/.
/// A route file that keeps data owns its tables: it declares <c>public static readonly StoreTables Tables</c>
/// (its owner name and its schema steps, see <see cref="StoreTables"/>), the store applies them at open, and
/// the routes read and write them through <c>server.State.Store</c>, one transaction per write. Nothing is
/// kept in fields of the route file except open connections (streams, listeners).
/// </summary>
public interface IBackendRoutes
{
    void Map(IEndpointRouteBuilder routes, LocalBackendServer server);
}
