using System.Globalization;

namespace Nubero.App.Tests.Chat;

public sealed class ChatMessageTimeFormatterTests
{
    // Wednesday, 5 March 2025, 12:00 local time.
    static readonly DateTime Now = new(2025, 3, 5, 12, 0, 0, DateTimeKind.Local);

    static string WithCulture(string name, Func<string> format)
    {
        // "name|pattern" sets the culture's short time pattern, as a device setting would.
        var previous = CultureInfo.CurrentCulture;
        var parts = name.Split('|');
        var culture = (CultureInfo)CultureInfo.GetCultureInfo(parts[0]).Clone();
        if (parts.Length > 1) culture.DateTimeFormat.ShortTimePattern = parts[1];
        CultureInfo.CurrentCulture = culture;
        try { return format(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Theory]
    [InlineData("zh-CN", "2025-03-05 11:59:30", "刚刚")]
    [InlineData("zh-CN", "2025-03-05 12:00:10", "刚刚")]
    [InlineData("zh-CN|H:mm", "2025-03-05 11:58:00", "早上11:58")]
    [InlineData("zh-CN|H:mm", "2025-03-05 00:05:00", "凌晨12:05")]
    [InlineData("zh-CN|H:mm", "2025-03-05 09:30:00", "早上9:30")]
    [InlineData("zh-CN|H:mm", "2025-03-06 15:07:00", "下午3:07")]
    [InlineData("zh-CN|H:mm", "2025-03-06 21:45:00", "晚上9:45")]
    [InlineData("zh-CN", "2025-03-04 23:59:00", "昨天")]
    [InlineData("zh-CN", "2025-02-26 08:00:00", "周三")]
    [InlineData("zh-CN", "2025-02-25 08:00:00", "2025年2月25日")]
    [InlineData("en-US", "2025-02-25 08:00:00", "2025/2/25")]
    [InlineData("de-DE", "2025-03-06 15:07:00", "15:07")]
    [InlineData("de-DE", "2025-03-06 09:05:00", "09:05")]
    [InlineData("zh-CN|HH:mm", "2025-03-06 15:07:00", "15:07")]
    [InlineData("zh-CN", "2025-03-01", "周六")]
    [InlineData("zh-CN", " ", "")]
    [InlineData("zh-CN", "yesterday", "")]
    public void TieredLabels(string culture, string raw, string label)
    {
        string expected = label;
        Assert.Equal(expected, WithCulture(culture, () => ChatMessageTimeFormatter.FormatTieredTime(raw, Now, true)));
    }

    [Fact]
    public void EnglishUsesItsOwnShortTime_AndOffsetsConvertToLocal()
    {
        var time = new DateTime(2025, 3, 5, 15, 7, 0);
        var us = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(time.ToString("t", us), WithCulture("en-US", () => ChatMessageTimeFormatter.FormatTieredTime(time, new DateTime(2025, 3, 5, 18, 0, 0), true)));
        Assert.Contains("3:07", time.ToString("t", us));

        Assert.True(ChatMessageTimeFormatter.TryParseBackendTime("2025-03-01T08:30:00+08", out var withShortOffset));
        Assert.Equal(new DateTimeOffset(2025, 3, 1, 8, 30, 0, TimeSpan.FromHours(8)).LocalDateTime, withShortOffset);
        Assert.True(ChatMessageTimeFormatter.TryParseBackendTime("2025-03-01T00:30:00Z", out var utc));
        Assert.Equal(new DateTimeOffset(2025, 3, 1, 0, 30, 0, TimeSpan.Zero).LocalDateTime, utc);
        Assert.True(ChatMessageTimeFormatter.TryParseBackendTime("2025-03-01 08:30:00", out var local));
        Assert.Equal(new DateTime(2025, 3, 1, 8, 30, 0), local);

        var message = new global::Chat.ChatMessage { Time = " ", CreatedAt = "2025-03-04 08:00:00" };
        Assert.Equal("昨天", ChatMessageTimeFormatter.FormatTieredTime(message, Now, true));
        Assert.Equal("", ChatMessageTimeFormatter.FormatTieredTime((global::Chat.ChatMessage?)null, Now, true));
    }

    [Theory]
    [InlineData(null, "10:04", 5, true)]
    [InlineData("10:00", "10:04", 5, false)]
    [InlineData("10:00", "10:05", 5, true)]
    [InlineData("10:05", "10:00", 5, true)]
    [InlineData("10:00", "10:01", 0, true)]
    [InlineData("2025-03-04 23:58", "00:01", 5, true)]
    public void Separators(string? previous, string current, int interval, bool shown)
    {
        static DateTime At(string t) => t.Length > 5 ? DateTime.Parse(t, CultureInfo.InvariantCulture) : DateTime.Parse("2025-03-05 " + t, CultureInfo.InvariantCulture);
        Assert.Equal(shown, ChatMessageTimeFormatter.ShouldShowChatWindowTimeSeparator(previous == null ? null : At(previous), At(current), interval));
    }
}
