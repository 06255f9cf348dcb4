/// <summary>
/// What a reply of the character shows: a sticker (its tag and address) or its text. Every path that gets a
/// reply (the finished stream, a whole reply, the voice chat) decides it through <see cref="Read"/>.
/// </summary>
public readonly record struct ReplyContent(bool IsSticker, string Tag, string Url, string Text)
{
    /// <summary>The tag the history keeps for a sticker: its own, else "表情".</summary>
    public string HistoryTag => Tag.Length == 0 ? "表情" : Tag;

    /// <summary>
    /// A reply with a sticker address is that sticker (with the given tag); without one, a text that is wholly a
    /// sticker ("tag(url)" or "[表情:tag](url)") is that sticker, and a given tag wins over the text's own;
    /// everything else is text.
    /// </summary>
    public static ReplyContent Read(string? content, string? stickerUrl = null, string? stickerTag = null)
    {
        string text = content ?? "";
        string url = stickerUrl ?? "";
        string tag = stickerTag ?? "";
        if (url.Length == 0 && TryParseSticker(text, out var textTag, out var textUrl))
        {
            url = textUrl;
            if (tag.Length == 0) tag = textTag;
        }
        return url.Length > 0 ? new ReplyContent(true, tag, url, text) : new ReplyContent(false, "", "", text);
    }

    /// <summary>A text that is wholly a sticker reply: "tag(url)" or "[表情:tag](url)".</summary>
    public static bool TryParseSticker(string? text, out string tag, out string url)
    {
        tag = "";
        url = "";
        if (string.IsNullOrWhiteSpace(text)) return false;
        foreach (var pattern in new[] { ChatHistoryManager.EmojiPattern1, ChatHistoryManager.EmojiPattern2 })
        {
            var m = pattern.Match(text);
            if (!m.Success) continue;
            url = m.Groups["url"].Value.Trim();
            if (url.Length == 0) continue;
            tag = m.Groups["tag"].Value.Trim();
            Debug.Log("[DeruzaAIChat] 解析到表情: tag=" + tag + ", url=" + url);
            return true;
        }
        url = "";
        return false;
    }
}
