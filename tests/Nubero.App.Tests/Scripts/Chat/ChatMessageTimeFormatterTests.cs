/*
 * Checks how chat times are parsed, turned into labels and separated in the chat window. Labels
 * depend on the current time, the device zone and the culture, so tests fix all three: a passed
 * Now or DeviceClock.UtcNow, DeviceClock.Zone, and WithCulture around the call. Server times
 * without an offset count as China wall clock and are moved to the device zone before the label is
 * chosen. DeviceClock is static, so the zone is set before a test and reset after it.
 */
using System.Globalization;

namespace Nubero.App.Tests.Chat;

public sealed class ChatMessageTimeFormatterTests : IDisposable
{
    // Wednesday, 5 March 2025, 12:00 on a phone in China, whose clock is the server's.
    static readonly DateTime Now = new(2025, 3, 5, 12, 0, 0);

    public ChatMessageTimeFormatterTests() => DeviceClock.Zone = Zone("Asia/Shanghai");

    public void Dispose() => DeviceClock.Reset();

    static TimeZoneInfo Zone(string id) => TimeZoneInfo.FindSystemTimeZoneById(id);

    static string WithCulture(string name, Func<string> format)
    {
        // "name|pattern" sets the culture's short time pattern, as a device setting would.
        var previous = CultureInfo.CurrentCulture;
        var parts = name.Split('|');
        // GetCultureInfo returns a shared read-only culture, so a clone is needed before its
        // pattern can be changed.
        var culture = (CultureInfo)CultureInfo.GetCultureInfo(parts[0]).Clone();
        if (parts.Length > 1) culture.DateTimeFormat.ShortTimePattern = parts[1];
        CultureInfo.CurrentCulture = culture;
        try { return format(); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// Against Wednesday 12:00, times 30 seconds back or 10 seconds ahead are "just now", while 2
    /// minutes back shows the time of day. The previous calendar day gives 昨天, 26 February (7 days
    /// back) still gives a weekday, and 25 February (8 days back) gives a date. Chinese with H:mm
    /// uses a 12-hour clock with a word for the part of the day, so 00:05 becomes 凌晨12:05; HH:mm
    /// keeps 24 hours. Blank or unreadable input gives an empty label.
    /// </summary>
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
    public void EnglishUsesItsOwnShortTime_AndOffsetsConvertToTheDeviceZone()
    {
        var time = new DateTime(2025, 3, 5, 15, 7, 0);
        var us = CultureInfo.GetCultureInfo("en-US");
        // The expected text comes from the runtime's own en-US format, so it holds whichever kind
        // of space the culture data puts before PM.
        Assert.Equal(time.ToString("t", us), WithCulture("en-US", () => ChatMessageTimeFormatter.FormatTieredTime(time, new DateTime(2025, 3, 5, 18, 0, 0), true)));
        Assert.Contains("3:07", time.ToString("t", us));

        DeviceClock.Zone = Zone("America/New_York");
        // An offset with hours alone must parse too: 08:30+08 is 00:30 UTC, which is 19:30 on the
        // day before in New York (UTC-5). The Z form below names the same instant.
        Assert.True(ChatMessageTimeFormatter.TryParseBackendTime("2025-03-01T08:30:00+08", out var withShortOffset));
        Assert.Equal(new DateTime(2025, 2, 28, 19, 30, 0), withShortOffset);
        Assert.True(ChatMessageTimeFormatter.TryParseBackendTime("2025-03-01T00:30:00Z", out var utc));
        Assert.Equal(new DateTime(2025, 2, 28, 19, 30, 0), utc);
        // Back to China time before the next check: in New York, 08:00 China time on 4 March is
        // 19:00 on 3 March, which is no longer yesterday for Now.
        DeviceClock.Zone = Zone("Asia/Shanghai");

        // A blank Time makes the formatter fall back to CreatedAt.
        var message = new global::Chat.ChatMessage { Time = " ", CreatedAt = "2025-03-04 08:00:00" };
        Assert.Equal("昨天", ChatMessageTimeFormatter.FormatTieredTime(message, Now, true));
        Assert.Equal("", ChatMessageTimeFormatter.FormatTieredTime((global::Chat.ChatMessage?)null, Now, true));
    }

    // The server writes China wall clock without an offset; each device sees the instant on its own clock.
    // Now is 2026-12-27 02:00 UTC: 10:00 on the 27th in China, 21:00 on the 26th in New York.
    [Theory]
    [InlineData("Asia/Shanghai", "2026-12-27 09:59:40", "刚刚")]
    [InlineData("Etc/UTC", "2026-12-27 09:59:40", "刚刚")]
    [InlineData("America/New_York", "2026-12-27 09:59:40", "刚刚")]
    [InlineData("Asia/Shanghai", "2026-12-27 09:55:00", "09:55")]
    [InlineData("Etc/UTC", "2026-12-27 09:55:00", "01:55")]
    [InlineData("America/New_York", "2026-12-27 09:55:00", "20:55")]
    [InlineData("Asia/Kolkata", "2026-12-27 09:55:00", "07:25")]
    [InlineData("Etc/UTC", "2026-12-27T01:55:00Z", "01:55")]
    [InlineData("America/New_York", "2026-12-27 09:55:00+08", "20:55")]
    [InlineData("Asia/Shanghai", "2026-12-26 20:00:00", "昨天")]
    [InlineData("Etc/UTC", "2026-12-26 20:00:00", "昨天")]
    [InlineData("America/New_York", "2026-12-26 20:00:00", "07:00")]
    [InlineData("America/New_York", "2026-12-26 12:59:00", "昨天")]
    [InlineData("Pacific/Auckland", "2026-12-26 20:00:00", "01:00")]
    [InlineData("America/New_York", "2026-12-18", "2026/12/18")]
    [InlineData("Etc/UTC", "0001-01-01 00:00:00", "0001/1/1")]
    public void Server_times_without_an_offset_are_china_wall_clock_on_every_device(string zone, string raw, string label)
    {
        // For example, 09:55 in China is 01:55 UTC, 20:55 on the 26th in New York and 07:25 in
        // Kolkata. Whether a time is today's also follows the device: 20:00 on the 26th in China
        // is 07:00 that day in New York, where it is still the 26th, but 01:00 on the 27th in
        // Auckland.
        DeviceClock.Zone = Zone(zone);
        DeviceClock.UtcNow = () => new DateTime(2026, 12, 27, 2, 0, 0, DateTimeKind.Utc);
        // Two cases must not be shifted. A bare date keeps its day, although midnight in China
        // falls on the 17th in New York, and the smallest DateTime stays as it is, since taking
        // eight hours off would leave the valid range.
        Assert.Equal(label, WithCulture("en-GB", () => ChatMessageTimeFormatter.FormatTieredTime(raw)));
    }

    [Theory]
    [InlineData("Asia/Shanghai")]
    [InlineData("Etc/UTC")]
    [InlineData("America/Los_Angeles")]
    public void A_reply_seconds_after_the_users_own_message_needs_no_separator(string zone)
    {
        DeviceClock.Zone = Zone(zone);
        var sent = new DateTimeOffset(2026, 12, 27, 2, 0, 0, TimeSpan.Zero);
        DeviceClock.UtcNow = () => sent.UtcDateTime;
        // Read as local time in Los Angeles, the China wall clock would be 16 hours off, and a
        // separator would appear between message and reply.
        Assert.True(ChatMessageTimeFormatter.TryParseBackendTime(BackendTime.ToWallClock(sent.AddSeconds(20)), out var reply));
        Assert.False(ChatMessageTimeFormatter.ShouldShowChatWindowTimeSeparator(DeviceClock.Now, reply, 5));
        Assert.Equal("刚刚", ChatMessageTimeFormatter.FormatTieredTime(reply));
    }

    /// <summary>
    /// A first message gets a separator, and so does a gap equal to the interval: 5 minutes shows
    /// one, 4 does not. A time that runs backwards and a change of day also bring one, the latter
    /// even after just 3 minutes.
    /// </summary>
    [Theory]
    [InlineData(null, "10:04", 5, true)]
    [InlineData("10:00", "10:04", 5, false)]
    [InlineData("10:00", "10:05", 5, true)]
    [InlineData("10:05", "10:00", 5, true)]
    [InlineData("10:00", "10:01", 0, true)]
    [InlineData("2025-03-04 23:58", "00:01", 5, true)]
    public void Separators(string? previous, string current, int interval, bool shown)
    {
        // Strings of up to five characters are times on 5 March 2025; longer ones carry their own
        // date.
        static DateTime At(string t) => t.Length > 5 ? DateTime.Parse(t, CultureInfo.InvariantCulture) : DateTime.Parse("2025-03-05 " + t, CultureInfo.InvariantCulture);
        Assert.Equal(shown, ChatMessageTimeFormatter.ShouldShowChatWindowTimeSeparator(previous == null ? null : At(previous), At(current), interval));
    }
}
