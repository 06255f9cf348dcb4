using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Nubero.LocalBackend;

/// <summary>The app's reply envelope {code, message, data, requestId, timestamp}; code 200 is success.</summary>
public sealed record ApiEnvelope(
    [property: JsonPropertyName("code")] long Code,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("data")] object? Data,
    [property: JsonPropertyName("requestId")] string RequestId,
    [property: JsonPropertyName("timestamp")] long Timestamp)
{
    public const long SuccessCode = 200;

    /// <summary>JSON as the backend writes it: Chinese text unescaped, nulls kept.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
    };

    public static ApiEnvelope Create(long code, string message, object? data = null)
        => new(code, message, data, Guid.NewGuid().ToString("N"), BackendClock.UtcNow.ToUnixTimeMilliseconds());

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>A success reply (HTTP 200, code 200).</summary>
    public static IResult Ok(object? data = null, string message = "success")
        => Results.Json(Create(SuccessCode, message, data), JsonOptions);

    /// <summary>A failure reply: the HTTP status and the business code the app reads.</summary>
    public static IResult Error(int httpStatus, long code, string message, object? data = null)
        => Results.Json(Create(code, message, data), JsonOptions, statusCode: httpStatus);

    public static IResult Unauthorized(string message = "token is empty") => Error(StatusCodes.Status401Unauthorized, 1401, message);
}
