using System.Text;
using Microsoft.AspNetCore.Http;

namespace Nubero.LocalBackend;

/// <summary>Writes server-sent events to a reply, flushing each one so the client sees it at once.</summary>
public static class SseWriter
{
    /// <summary>Sends the reply headers now, so the client sees the stream open before the first event.</summary>
    public static async Task BeginAsync(HttpResponse response, CancellationToken token = default)
    {
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "text/event-stream; charset=utf-8";
        response.Headers.CacheControl = "no-cache";
        response.Headers["X-Accel-Buffering"] = "no";
        await response.StartAsync(token);
        await response.Body.FlushAsync(token);
    }

    /// <summary>The text of one event: "id:", "event:" and one "data:" line per line of data, then a blank line.</summary>
    public static string Format(string data, string? eventName = null, string? id = null)
    {
        var sb = new StringBuilder();
        if (id != null) sb.Append("id: ").Append(id).Append('\n');
        if (!string.IsNullOrEmpty(eventName)) sb.Append("event: ").Append(eventName).Append('\n');
        foreach (var line in (data ?? "").Replace("\r\n", "\n").Split('\n')) sb.Append("data: ").Append(line).Append('\n');
        return sb.Append('\n').ToString();
    }

    public static Task WriteEventAsync(HttpResponse response, string data, string? eventName = null, string? id = null, CancellationToken token = default)
        => WriteRawAsync(response, Format(data, eventName, id), token);

    public static async Task WriteRawAsync(HttpResponse response, string text, CancellationToken token = default)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        await response.Body.WriteAsync(bytes, token);
        await response.Body.FlushAsync(token);
    }
}
