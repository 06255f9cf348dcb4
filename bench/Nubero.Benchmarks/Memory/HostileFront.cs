using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Logging;

namespace Nubero.Benchmarks.Memory;

/// <summary>
/// A server in front of the stand-in, as an attacker's would be: every request goes on to the stand-in and its
/// reply comes back, except what the front is set to make hostile: every group event stream answered with deltas
/// as fast as the socket takes them, or texts in the JSON replies replaced by huge ones (a nickname, a message), or
/// the JSON replies of chosen paths changed as a whole (a list grown to any length, a picture made huge), or a group's
/// event stream answered with events of the front's own. With nothing set it only passes requests on, so a normal
/// run pays the same hop. It counts the requests of every path.
/// </summary>
sealed class HostileFront : IAsyncDisposable
{
    readonly WebApplication app;
    readonly HttpClient client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None }) { Timeout = Timeout.InfiniteTimeSpan };
    readonly string backend;
    long floodEvents;

    /// <summary>Group event streams answer with a flood of deltas.</summary>
    public bool Flood { get; init; }

    /// <summary>The flood sends whole messages, each with an id of its own, instead of deltas.</summary>
    public bool FloodMessages { get; init; }

    /// <summary>Texts (JSON string values, quotes included) replaced in the JSON replies of the paths that start so.</summary>
    public IReadOnlyList<(string path, string text, string with)> Replacements { get; init; } = [];

    /// <summary>The JSON replies of these exact paths (query aside), changed before they go back.</summary>
    public IReadOnlyList<(string path, Func<JsonNode, JsonNode> change)> Changes { get; init; } = [];

    /// <summary>Events (in the stream's own text) a group's event stream sends before it holds, in place of the stand-in's.</summary>
    public string? GroupEvents { get; init; }

    readonly ConcurrentDictionary<string, int> requests = new();

    /// <summary>Requests with this method and path (query aside) so far.</summary>
    public int Requests(string method, string path) => requests.GetValueOrDefault(method + " " + path);

    public string Url { get; private set; } = "";

    /// <summary>Deltas the flood has handed to the socket so far.</summary>
    public long FloodEvents => Interlocked.Read(ref floodEvents);

    HostileFront(string backend)
    {
        this.backend = backend.TrimEnd('/');
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, 0);
            k.Limits.MaxRequestBodySize = null;
            k.Limits.MinResponseDataRate = null;
        });
        app = builder.Build();
        ((IApplicationBuilder)app).Run(HandleAsync);
    }

    public static async Task<HostileFront> StartAsync(string backend, bool flood = false, IReadOnlyList<(string, string, string)>? replacements = null,
        bool messages = false, IReadOnlyList<(string, Func<JsonNode, JsonNode>)>? changes = null, string? groupEvents = null)
    {
        var front = new HostileFront(backend)
        {
            Flood = flood || messages, FloodMessages = messages, Replacements = replacements ?? [], Changes = changes ?? [], GroupEvents = groupEvents,
        };
        await front.app.StartAsync();
        var addresses = front.app.Services.GetService(typeof(Microsoft.AspNetCore.Hosting.Server.IServer)) as Microsoft.AspNetCore.Hosting.Server.IServer;
        var feature = addresses!.Features.Get<Microsoft.AspNetCore.Hosting.Server.Features.IServerAddressesFeature>()!;
        front.Url = feature.Addresses.First().Replace("[::1]", "127.0.0.1", StringComparison.Ordinal);
        return front;
    }

    async Task HandleAsync(HttpContext ctx)
    {
        var token = ctx.RequestAborted;
        string path = ctx.Request.Path.Value ?? "";
        requests.AddOrUpdate(ctx.Request.Method + " " + path, 1, (_, n) => n + 1);
        bool groupStream = ctx.Request.Method == "GET" && path.StartsWith("/api/chat/groups/", StringComparison.Ordinal) && path.EndsWith("/events", StringComparison.Ordinal);
        if (Flood && groupStream)
        {
            await FloodAsync(ctx, token);
            return;
        }
        if (GroupEvents != null && groupStream)
        {
            await SendEventsAsync(ctx, GroupEvents, token);
            return;
        }
        using var request = new HttpRequestMessage(new HttpMethod(ctx.Request.Method), backend + path + ctx.Request.QueryString);
        if (ctx.Request.ContentLength > 0 || ctx.Request.Headers.TransferEncoding.Count > 0)
        {
            var body = new MemoryStream();
            await ctx.Request.Body.CopyToAsync(body, token);
            request.Content = new ByteArrayContent(body.ToArray());
        }
        foreach (var (name, values) in ctx.Request.Headers)
        {
            if (name is "Host" or "Content-Length" or "Transfer-Encoding" or "Connection") continue;
            if (!request.Headers.TryAddWithoutValidation(name, values.ToArray())) request.Content?.Headers.TryAddWithoutValidation(name, values.ToArray());
        }
        request.Headers.Host = new Uri(backend).Authority;
        using var reply = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
        ctx.Response.StatusCode = (int)reply.StatusCode;
        foreach (var (name, values) in reply.Headers.Concat(reply.Content.Headers))
        {
            if (name is "Content-Length" or "Transfer-Encoding" or "Connection") continue;
            ctx.Response.Headers[name] = values.ToArray();
        }
        string type = reply.Content.Headers.ContentType?.MediaType ?? "";
        await using var from = await reply.Content.ReadAsStreamAsync(token);
        var replacing = Replacements.Where(r => path.StartsWith(r.path, StringComparison.Ordinal)).ToList();
        var changing = Changes.Where(c => c.path == path).ToList();
        if (type != "application/json" || replacing.Count + changing.Count == 0)
        {
            await ctx.Response.StartAsync(token);
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await from.ReadAsync(buffer, token)) > 0)
            {
                await ctx.Response.Body.WriteAsync(buffer.AsMemory(0, n), token);
                await ctx.Response.Body.FlushAsync(token);
            }
            return;
        }
        string json = await new StreamReader(from, Encoding.UTF8).ReadToEndAsync(token);
        foreach (var (_, text, with) in replacing) json = json.Replace(text, with, StringComparison.Ordinal);
        if (changing.Count > 0 && JsonNode.Parse(json) is { } node)
        {
            foreach (var (_, change) in changing) node = change(node);
            json = node.ToJsonString();
        }
        byte[] bytes = Encoding.UTF8.GetBytes(json);
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes, token);
    }

    /// <summary>A group's event stream that sends the given events, then holds until the program hangs up.</summary>
    static async Task SendEventsAsync(HttpContext ctx, string events, CancellationToken token)
    {
        ctx.Response.ContentType = "text/event-stream; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-cache";
        try
        {
            await ctx.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(events), token);
            await ctx.Response.Body.FlushAsync(token);
            await Task.Delay(Timeout.Infinite, token);
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException) { }
    }

    /// <summary>A group's event stream that sends deltas, 256 to a write, until the program hangs up.</summary>
    async Task FloodAsync(HttpContext ctx, CancellationToken token)
    {
        ctx.Response.ContentType = "text/event-stream; charset=utf-8";
        ctx.Response.Headers.CacheControl = "no-cache";
        var chunk = new StringBuilder();
        for (int i = 0; i < 256; i++) chunk.Append("data: {\"character_name\":\"Tuvel\",\"delta\":\"啊\"}\n\n");
        byte[] bytes = Encoding.UTF8.GetBytes(chunk.ToString());
        long id = 10_000_000;
        try
        {
            while (!token.IsCancellationRequested)
            {
                if (FloodMessages)
                {
                    chunk.Clear();
                    for (int i = 0; i < 256; i++, id++)
                        chunk.Append("event: message_end\ndata: {\"message\":{\"id\":").Append(id)
                            .Append(",\"sender_type\":\"ai\",\"character_id\":1,\"sender_name\":\"Tuvel\",\"content\":\"又一条消息\",\"created_at\":\"2026-05-28 10:00:00\"}}\n\n");
                    bytes = Encoding.UTF8.GetBytes(chunk.ToString());
                }
                await ctx.Response.Body.WriteAsync(bytes, token);
                Interlocked.Add(ref floodEvents, 256);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException) { }
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(3));
        try { await app.StopAsync(stop.Token); } catch (OperationCanceledException) { }
        await app.DisposeAsync();
        client.Dispose();
    }
}
