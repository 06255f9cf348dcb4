/*
 * Receives the sticker list JSON in ChatHistoryManager, which applies the stickers when the code
 * passes and otherwise logs code and message.
 */
using System.Text.Json.Serialization;

namespace Home;

/// <summary>The envelope of the sticker list reply.</summary>
public sealed class ApiResponse
{
    [JsonPropertyName("code")] public int code;
    [JsonPropertyName("message")] public string? message;
    /// <summary>
    /// Null or empty under a success code leaves the records' URLs unchanged and skips the rebuild.
    /// </summary>
    [JsonPropertyName("data")] public List<StickerResponse>? data;
    [JsonPropertyName("requestId")] public string? requestId;
    [JsonPropertyName("timestamp")] public long timestamp;
}
