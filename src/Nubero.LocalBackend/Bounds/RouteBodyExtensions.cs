namespace Nubero.LocalBackend;

/// <summary>Marks a route's body kind where it is mapped: <c>routes.MapPut(...).Takes(RequestBodyKind.Upload(n))</c>.</summary>
public static class RouteBodyExtensions
{
    public static TBuilder Takes<TBuilder>(this TBuilder builder, RequestBodyKind kind) where TBuilder : IEndpointConventionBuilder
        => builder.WithMetadata(kind);
}
