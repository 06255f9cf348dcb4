using System.Globalization;

/// <summary>
/// Chat time labels ("刚刚", today's time, "昨天", a weekday, a full date) and the time-separator rule, in the
/// device's time zone (<see cref="DeviceClock"/>). Backend times are instants: one with a zone offset is read
/// with it, one without is the server's China wall clock; both are shown on the device's clock.
/// </summary>
public static class ChatMessageTimeFormatter
{
    public const int JustNowThresholdMinutes = 1;

    public static readonly IReadOnlyList<string> ChineseWeekdayLabels = ["周日", "周一", "周二", "周三", "周四", "周五", "周六"];

    public static string FormatTieredTime(Chat.ChatMessage? message, DateTime? referenceNow = null, bool allowJustNow = true)
    {
        if (message == null) return "";
        string raw = string.IsNullOrWhiteSpace(message.Time) ? message.CreatedAt : message.Time;
        return FormatTieredTime(raw, referenceNow, allowJustNow);
    }

    public static string FormatTieredTime(string? rawTime, DateTime? referenceNow = null, bool allowJustNow = true)
        => TryParseBackendTime(rawTime, out var time) ? FormatTieredTime(time, referenceNow, allowJustNow) : "";

    public static string FormatTieredTime(DateTime messageTime, DateTime? referenceNow = null, bool allowJustNow = true)
    {
        var now = referenceNow ?? DeviceClock.Now;
        int days = (now.Date - messageTime.Date).Days;
        if (days == 0 && allowJustNow && now - messageTime < TimeSpan.FromMinutes(JustNowThresholdMinutes)) return "刚刚";
        if (days == 1) return "昨天";
        if (days >= 2 && days <= 7) return ChineseWeekdayLabels[(int)messageTime.DayOfWeek];
        if (days > 7) return FormatLongDate(messageTime);
        return FormatTodayTime(messageTime);
    }

    public static string FormatChatWindowTime(DateTime messageTime, DateTime? referenceNow = null)
        => FormatTieredTime(messageTime, referenceNow, true);

    public static string FormatChatWindowTime(string? rawTime, DateTime? referenceNow = null)
        => FormatTieredTime(rawTime, referenceNow, true);

    /// <summary>A separator goes first in a chat, on a new date, and after a gap of at least the interval.</summary>
    public static bool ShouldShowChatWindowTimeSeparator(DateTime? previousTime, DateTime messageTime, int intervalMinutes)
    {
        if (previousTime == null) return true;
        if (previousTime.Value.Date != messageTime.Date) return true;
        if (intervalMinutes <= 0) return true;
        return Math.Abs((messageTime - previousTime.Value).TotalMinutes) >= intervalMinutes;
    }

    /// <summary>
    /// Backend times: "yyyy-MM-dd HH:mm:ss", ISO forms, with or without a zone ("+08", "+08:00", "Z"), as the
    /// device's wall clock. A time without a zone is the server's wall clock; a bare date stays that date.
    /// </summary>
    public static bool TryParseBackendTime(string? rawTime, out DateTime time)
    {
        time = default;
        if (!TryReadBackendTime(rawTime, out string text, out var read)) return false;
        time = DateTime.SpecifyKind(read, DateTimeKind.Unspecified);
        try
        {
            if (read.Kind != DateTimeKind.Unspecified)
            {
                if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, BackendTimeStyles, out var withOffset)) time = DeviceClock.ToWallClock(withOffset);
            }
            else if (text.Contains(':')) time = BackendTime.ToDeviceClock(read);
        }
        catch (ArgumentOutOfRangeException)
        {
            // At the ends of the calendar the shift has no room: the text's own clock reading is shown.
        }
        return true;
    }

    const DateTimeStyles BackendTimeStyles = DateTimeStyles.AllowWhiteSpaces;

    static bool TryReadBackendTime(string? rawTime, out string text, out DateTime read)
    {
        text = "";
        read = default;
        if (string.IsNullOrWhiteSpace(rawTime)) return false;
        text = NormalizeBackendTime(rawTime);
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, BackendTimeStyles | DateTimeStyles.RoundtripKind, out read);
    }

    static string NormalizeBackendTime(string raw)
    {
        string text = raw.Trim();
        if (!text.Contains('T')) text = text.Replace(' ', 'T');
        if (EndsWithShortTimeZoneOffset(text)) text += ":00";
        return text;
    }

    /// <summary>"...+08" or "...-05" after a time; the colon test keeps a plain date such as 2025-03-01 out.</summary>
    static bool EndsWithShortTimeZoneOffset(string text)
    {
        if (text.Length < 3 || !text.Contains(':')) return false;
        char sign = text[^3];
        return (sign == '+' || sign == '-') && char.IsAsciiDigit(text[^2]) && char.IsAsciiDigit(text[^1]);
    }

    static string FormatTodayTime(DateTime time)
    {
        var culture = CultureInfo.CurrentCulture;
        if (Prefers24HourClock(culture)) return time.ToString("HH:mm", CultureInfo.InvariantCulture);
        if (IsChineseCulture(culture)) return FormatChinese12HourTime(time);
        return time.ToString("t", culture);
    }

    static string FormatLongDate(DateTime time)
        => IsChineseCulture(CultureInfo.CurrentCulture)
            ? time.Year + "年" + time.Month + "月" + time.Day + "日"
            : time.ToString("yyyy/M/d", CultureInfo.InvariantCulture);

    static bool Prefers24HourClock(CultureInfo culture) => culture.DateTimeFormat.ShortTimePattern.Contains("HH", StringComparison.Ordinal);

    static bool IsChineseCulture(CultureInfo culture) => culture.Name.StartsWith("zh", StringComparison.OrdinalIgnoreCase);

    static string FormatChinese12HourTime(DateTime time)
    {
        int hour = time.Hour % 12;
        if (hour == 0) hour = 12;
        return GetChinesePeriodLabel(time.Hour) + hour + ":" + time.Minute.ToString("00", CultureInfo.InvariantCulture);
    }

    static string GetChinesePeriodLabel(int hour) => hour switch
    {
        <= 5 => "凌晨",
        <= 11 => "早上",
        12 => "中午",
        <= 17 => "下午",
        _ => "晚上",
    };
}
