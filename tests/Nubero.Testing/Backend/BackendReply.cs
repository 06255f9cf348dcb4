using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Nubero.LocalBackend;

namespace Nubero.Testing;

/// <summary>A scripted answer of the backend fixture: an envelope, raw text, a status, a stream, a reset or a delay.</summary>
public sealed class BackendReply
{
    readonly Func<HttpContext, CancellationToken, Task> run;
    readonly TimeSpan delay;
    readonly IReadOnlyList<KeyValuePair<string, string>> headers;

    readonly bool seeded;
    readonly Task? gate;

    BackendReply(Func<HttpContext, CancellationToken, Task> run, TimeSpan delay = default, IReadOnlyList<KeyValuePair<string, string>>? headers = null, bool seeded = false, Task? gate = null)
    {
        this.run = run;
        this.delay = delay;
        this.headers = headers ?? [];
        this.seeded = seeded;
        this.gate = gate;
    }

    /// <summary>The seeded backend's own answer, so that with <see cref="After(TimeSpan)"/> a real route answers late.</summary>
    public static BackendReply Seeded() => new((_, _) => Task.CompletedTask, seeded: true);

    /// <summary>The same reply, sent after a pause (the request waits; a client time-out can fire first).</summary>
    public BackendReply After(TimeSpan pause) => new(run, delay + pause, headers, seeded, gate);

    /// <summary>The same reply, sent once <paramref name="release"/> completes: the request waits for the test, not for a time.</summary>
    public BackendReply Until(Task release) => new(run, delay, headers, seeded, release);

    public BackendReply After(int milliseconds) => After(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>The same reply with an extra reply header.</summary>
    public BackendReply WithHeader(string name, string value) => new(run, delay, [.. headers, new(name, value)], seeded, gate);

    internal async Task ExecuteAsync(HttpContext ctx, CancellationToken token, Func<Task> seededRoute)
    {
        if (gate != null)
        {
            try { await gate.WaitAsync(token); }
            catch (OperationCanceledException) { return; }
        }
        if (delay > TimeSpan.Zero)
        {
            try { await Task.Delay(delay, token); }
            catch (OperationCanceledException) { return; }
        }
        foreach (var (k, v) in headers) ctx.Response.Headers[k] = v;
        if (seeded)
        {
            await seededRoute();
            return;
        }
        try { await run(ctx, token); }
        catch (OperationCanceledException) { }
    }

    /// <summary>The app's envelope {code, message, data, requestId, timestamp} around the data.</summary>
    public static BackendReply Envelope(object? data = null, long code = 200, string message = "success", int status = 200)
        => Json(ApiEnvelope.Create(code, message, data).ToJson(), status);

    /// <summary>A JSON text exactly as given.</summary>
    public static BackendReply Json(string json, int status = 200)
        => Text(json, status, "application/json; charset=utf-8");

    /// <summary>A JSON text serialised from an object.</summary>
    public static BackendReply JsonOf(object value, int status = 200)
        => Json(JsonSerializer.Serialize(value, ApiEnvelope.JsonOptions), status);

    public static BackendReply Text(string text, int status = 200, string contentType = "text/plain; charset=utf-8")
        => new(async (ctx, token) =>
        {
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            await ctx.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), token);
        });

    /// <summary>A status with no body.</summary>
    public static BackendReply Status(int status)
        => new((ctx, _) =>
        {
            ctx.Response.StatusCode = status;
            return Task.CompletedTask;
        });

    /// <summary>A JSON reply cut off in the middle of an object.</summary>
    public static BackendReply MalformedJson(int status = 200)
        => Json("{\"code\":200,\"message\":\"success\",\"data\":{\"id\":1,\"name\":\"unfinished", status);

    /// <summary>Drops the connection without an answer.</summary>
    public static BackendReply ResetConnection()
        => new((ctx, _) =>
        {
            ctx.Abort();
            return Task.CompletedTask;
        });

    /// <summary>
    /// An event stream (status 200, "text/event-stream") running the steps in order, then ending cleanly unless
    /// a step cut or held it.
    /// </summary>
    public static BackendReply Sse(params SseStep[] steps)
        => new(async (ctx, token) =>
        {
            await SseWriter.BeginAsync(ctx.Response, token);
            foreach (var step in steps)
            {
                if (!await step.RunAsync(ctx, token)) return;
            }
        });

    /// <summary>Any handler of the test's own.</summary>
    public static BackendReply Custom(Func<HttpContext, Task> handler)
        => new((ctx, _) => handler(ctx));
}
