using Microsoft.AspNetCore.Http;
using Nubero.LocalBackend;

namespace Nubero.Testing;

/// <summary>One step of a scripted event stream: an event, raw text, a pause, a cut or a hold.</summary>
public sealed class SseStep
{
    readonly Func<HttpContext, CancellationToken, Task<bool>> run;

    SseStep(Func<HttpContext, CancellationToken, Task<bool>> run) => this.run = run;

    /// <summary>Runs the step; false ends the stream at once (the connection was cut).</summary>
    internal Task<bool> RunAsync(HttpContext ctx, CancellationToken token) => run(ctx, token);

    /// <summary>An event (multi-line data becomes several "data:" lines), after an optional pause.</summary>
    public static SseStep Event(string data, string? name = null, string? id = null, int delayMs = 0)
        => new(async (ctx, token) =>
        {
            if (delayMs > 0) await Task.Delay(delayMs, token);
            await SseWriter.WriteEventAsync(ctx.Response, data, name, id, token);
            return true;
        });

    /// <summary>Text written as it stands (fields, comments, odd line endings).</summary>
    public static SseStep Raw(string text, int delayMs = 0)
        => new(async (ctx, token) =>
        {
            if (delayMs > 0) await Task.Delay(delayMs, token);
            await SseWriter.WriteRawAsync(ctx.Response, text, token);
            return true;
        });

    public static SseStep Wait(int delayMs)
        => new(async (_, token) =>
        {
            await Task.Delay(delayMs, token);
            return true;
        });

    /// <summary>Writes half an event and resets the connection: the client sees the stream break mid-event.</summary>
    public static SseStep Cut(string partial = "data: {\"delta\":\"cut")
        => new(async (ctx, token) =>
        {
            if (partial.Length > 0) await SseWriter.WriteRawAsync(ctx.Response, partial, token);
            await ctx.Response.Body.FlushAsync(token);
            // A reset right behind the data can make the client's socket drop what it has not read yet; a real
            // cut comes after the bytes before it have arrived.
            await Task.Delay(50, token);
            ctx.Abort();
            return false;
        });

    /// <summary>Keeps the stream open until the client leaves or the server stops.</summary>
    public static SseStep Hold()
        => new(async (_, token) =>
        {
            try { await Task.Delay(Timeout.Infinite, token); }
            catch (OperationCanceledException) { }
            return false;
        });
}
