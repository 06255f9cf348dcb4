namespace Nubero.LocalBackend;

/// <summary>
/// The stand-in answers only requests addressed to itself: a Host of its loopback name (127.0.0.1, localhost or
/// [::1]) and its own port. A page whose name was made to point at the loopback address (DNS rebinding) sends its
/// own name as Host and is refused with a 421 before any route runs.
/// </summary>
public static class OwnHost
{
    static readonly string[] LoopbackNames = ["127.0.0.1", "localhost", "[::1]"];

    /// <summary>Puts the check first in the pipeline.</summary>
    public static void Use(IApplicationBuilder app) => app.Use(async (ctx, next) =>
    {
        if (!IsOwn(ctx.Request.Host, ctx.Connection.LocalPort))
        {
            await ApiEnvelope.Error(StatusCodes.Status421MisdirectedRequest, StatusCodes.Status421MisdirectedRequest, "请求的主机名不是本服务").ExecuteAsync(ctx);
            return;
        }
        await next(ctx);
    });

    /// <summary>Whether a Host names this server: a loopback name, and the port it listens on (80 when none is given).</summary>
    public static bool IsOwn(HostString host, int port) =>
        host.HasValue && LoopbackNames.Contains(host.Host, StringComparer.OrdinalIgnoreCase) && (host.Port ?? 80) == port;
}
