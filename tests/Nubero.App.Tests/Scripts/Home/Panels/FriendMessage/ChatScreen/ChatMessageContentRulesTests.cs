/*
 * Checks the static rules that turn a message's raw text, type and address into what its row
 * shows: splitting off a quote, wrapping, telling media from text, labels, picture size and
 * decoding of inline data. The rules live partly in ChatMessageContentRules and partly in
 * FriendGroupChatPanel. Each case is one call with plain values, so the class needs no screen,
 * backend or set-up.
 */
namespace Nubero.App.Tests.Scripts.Home.Panels.FriendMessage;

/// <summary>The pure text rules of chat rows.</summary>
public class ChatMessageContentRulesTests
{
    /// <summary>
    /// A quote needs the prefix, some text and a line feed after it. When one of these is missing
    /// the whole content stays the body, prefix included; null gives two empty texts.
    /// </summary>
    [Theory]
    [InlineData("引用：A\nB", "A", "B")]
    [InlineData("引用：A\nB\nC", "A", "B\nC")]
    [InlineData("引用：\nB", "", "引用：\nB")]
    [InlineData("引用：A", "", "引用：A")]
    [InlineData("你好", "", "你好")]
    [InlineData(null, "", "")]
    public void A_quote_is_the_text_between_the_prefix_and_the_first_line_feed(string? content, string quote, string body)
        => Assert.Equal((quote, body), ChatMessageContentRules.ParseContent(content));

    /// <summary>
    /// Each entry is text, limit and result; a limit of 0 switches wrapping off. With 15 characters
    /// before it, 😀 takes units 16 and 17, so the break due after 16 moves behind the pair. Only
    /// surrogate pairs are held together: ❤ is a single unit, so its variation selector goes to the
    /// next line, and a skin tone is parted from its thumb in the same way.
    /// </summary>
    public static TheoryData<string?, int, string> Wraps => new()
    {
        { new string('一', 33), 16, new string('一', 16) + "\n" + new string('一', 16) + "\n一" },
        { new string('一', 16), 16, new string('一', 16) },                    // no break after the last character
        { new string('一', 16) + "\n二", 16, new string('一', 16) + "\n\n二" }, // the inserted and the existing break both stay
        { "a\r\nb\rc", 16, "a\nbc" },                                         // carriage returns disappear
        { new string('一', 16) + "\r", 16, new string('一', 16) + "\n" },      // the break goes in when only a carriage return follows
        { "abc", 0, "abc" },
        { null, 16, "" },
        // Code units are counted; a break that would cut a surrogate pair in two goes after the pair.
        { new string('一', 15) + "😀" + "尾", 16, new string('一', 15) + "😀\n尾" },
        { new string('一', 15) + "😀", 16, new string('一', 15) + "😀" },
        { new string('一', 14) + "😀" + "尾", 16, new string('一', 14) + "😀\n尾" },
        { new string('一', 15) + "❤️" + "尾", 16, new string('一', 15) + "❤\n\uFE0F尾" },
        { new string('一', 14) + "👍🏽" + "尾", 16, new string('一', 14) + "👍\n🏽尾" },
    };

    /// <summary>
    /// The cases come from a property because texts built with new string are not constants and
    /// cannot stand in an attribute.
    /// </summary>
    [Theory]
    [MemberData(nameof(Wraps))]
    public void Hard_wrapping_counts_code_units_drops_carriage_returns_and_never_cuts_a_surrogate_pair(string? text, int limit, string expected)
        => Assert.Equal(expected, ChatMessageContentRules.WrapByCharacterCount(text, limit));

    /// <summary>
    /// A type that is not blank outweighs the address: "text" with a picture address is no media,
    /// while a sticker without an address is.
    /// </summary>
    [Theory]
    [InlineData("", "http://x/a.png", true)]
    [InlineData(" ", "", false)]
    [InlineData("text", "http://x/a.png", false)]
    [InlineData(" Sticker ", "", true)]
    [InlineData("gif", "", true)]
    [InlineData("voice", "http://x/a", false)]
    public void A_message_is_media_by_its_type_or_for_a_blank_type_by_its_address(string type, string url, bool media)
        => Assert.Equal(media, FriendGroupChatPanel.IsMediaMessage(type, url));

    /// <summary>
    /// Recognising a type ignores the spaces round it, but the result keeps them: " Sticker " comes
    /// back untrimmed, so a later comparison has to normalise it again.
    /// </summary>
    [Theory]
    [InlineData(" Sticker ", " Sticker ")]
    [InlineData("gif", "gif")]
    [InlineData("text", "image")]
    [InlineData("", "image")]
    public void A_media_row_keeps_a_media_type_as_given_and_takes_image_for_any_other(string type, string expected)
        => Assert.Equal(expected, FriendGroupChatPanel.EnsureMediaMessageType(type));

    /// <summary>
    /// The type is matched in any case, and an empty one falls to the picture label.
    /// </summary>
    [Theory]
    [InlineData("emoji", "[表情]")]
    [InlineData("sticker", "[表情]")]
    [InlineData("GIF", "[表情]")]
    [InlineData("image", "[图片]")]
    [InlineData("", "[图片]")]
    public void The_fallback_text_names_stickers_and_pictures(string type, string text)
        => Assert.Equal(text, ChatMessageContentRules.GetMediaFallbackText(type));

    [Theory]
    [InlineData("https://s/a.gif", "https://s/a.gif")]
    [InlineData("开心(https://s/a.gif)", "https://s/a.gif")]
    [InlineData("看这个 http://s/p.png。 然后", "http://s/p.png")]
    [InlineData("see http://s/p.png. More", "http://s/p.png")]
    [InlineData("see <https://s/q.png> ok", "https://s/q.png")]
    [InlineData("ftp://s/a.png", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("", null)]
    public void An_address_inside_a_text_is_found_only_over_http_or_https(string text, string? url)
    {
        bool found = FriendGroupChatPanel.TryParseMediaUrlFromContent(text, out var got);
        Assert.Equal(url != null, found);
        if (url != null) Assert.Equal(url, got);
    }

    /// <summary>
    /// The longer side is first brought to 245, then both sides grow if the shorter one is under
    /// 120. 1000 by 100 becomes 245 by 24.5 and then 1200 by 120, so the longer side can exceed
    /// 245. 600 by 300 gives 245 by 122.5 and stays. A size of zero has no ratio and gives a
    /// square.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 1200f, 120f)]
    [InlineData(600, 300, 245f, 122.5f)]
    [InlineData(300, 600, 122.5f, 245f)]
    [InlineData(0, 0, 245f, 245f)]
    public void Media_is_sized_to_a_longer_side_of_245_and_a_shorter_side_of_at_least_120(int w, int h, float ew, float eh)
    {
        var size = ChatMessageContentRules.MediaSizeFor(w, h);
        Assert.Equal(ew, size.X, 2);
        Assert.Equal(eh, size.Y, 2);
    }

    /// <summary>
    /// Has to be a const, since it is joined into an attribute argument below.
    /// </summary>
    const string Long300 = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"
        + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa"
        + "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";

    /// <summary>
    /// An address that is not a data address returns false with an empty error, which tells it
    /// apart from a malformed one. A missing comma or an empty payload gives the plain message; bad
    /// base64 adds a detail after the colon, so only the start is compared.
    /// </summary>
    [Theory]
    [InlineData("data:image/png;base64,iVBORw0KGgo=", true, "")]
    [InlineData("data:text/plain,%E4%BD%A0", true, "")]
    [InlineData("data:image/png;base64", false, "Invalid data URI.")]
    [InlineData("data:image/png;base64,", false, "Invalid data URI.")]
    [InlineData("data:image/png;base64,@@@", false, "Invalid data URI: ")]
    [InlineData("data:image/png;name=" + Long300 + ";base64,iVBORw0KGgo=", true, "")] // a header of any length
    [InlineData("https://s/a.png", false, "")]
    public void Data_addresses_decode_in_place_and_malformed_ones_say_why(string address, bool ok, string errorStart)
    {
        bool decoded = ChatMessageContentRules.TryDecodeDataUri(address, out var bytes, out var error);
        Assert.Equal(ok, decoded);
        // The length is read on failure too, so the method has to hand out an empty array there
        // and not null.
        Assert.Equal(ok, bytes.Length > 0);
        if (errorStart.Length == 0) Assert.Equal("", error);
        else Assert.StartsWith(errorStart, error);
    }

    /// <summary>
    /// A bare address, with or without round brackets, takes the default name 表情. In the fourth
    /// case the text holds a.gif but the media is b.gif, and the content stays as it is; without
    /// media it is not touched either.
    /// </summary>
    [Theory]
    [InlineData("[表情:开心](https://s/a.gif)", "https://s/a.gif", true, "开心")]
    [InlineData("(https://s/a.gif)", "https://s/a.gif", true, "表情")]
    [InlineData("https://s/a.gif", "https://s/a.gif", true, "表情")]
    [InlineData("好看(https://s/a.gif)", "https://s/b.gif", true, "好看(https://s/a.gif)")]
    [InlineData("你好", "", false, "你好")]
    public void A_companion_sticker_shows_the_name_in_its_brackets(string content, string media, bool hasMedia, string text)
        => Assert.Equal(text, FriendGroupChatPanel.NormalizeCompanionAiHistoryContent(content, media, hasMedia));
}
