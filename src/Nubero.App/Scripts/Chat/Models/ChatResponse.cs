using System.Text.Json.Serialization;

/// <summary>A whole companion reply: a text or a sticker, with the ids of both messages.</summary>
public sealed class ChatResponse
{
    public long? assistant_msg_id;
    public string content = "";
    public string created_at = "";
    public string sticker_id = "";
    public string sticker_url = "";
    /// <summary>Null when the reply has no "tag" key.</summary>
    public string? tag;
    /// <summary>"emoji", "text" or "text_stream".</summary>
    public string type = "";
    public long? user_msg_id;

    /// <summary>View of <see cref="sticker_id"/>; also read from the key "stickerId".</summary>
    [JsonPropertyName("stickerId")]
    public string stickerId
    {
        get => sticker_id;
        set => sticker_id = value;
    }

    /// <summary>View of <see cref="sticker_url"/>; also read from the key "stickerUrl".</summary>
    [JsonPropertyName("stickerUrl")]
    public string stickerUrl
    {
        get => sticker_url;
        set => sticker_url = value;
    }
}
