/*
 * Decides the order, state and wording of schedules and reads the texts they are written in. A
 * sort builds one ScheduleOrderKey per schedule from its reminder status and display time, with a
 * single "now" for all of them. Repeating schedules are judged by their occurrence in the current
 * day, week, month or year. Option texts are stripped of spaces and matched by keyword, so the
 * order of the tests decides. Readers try the strict form before the loose one and report
 * unreadable text by a false, null or fallback result. The cached culture pair is the only state
 * that changes.
 */
using System.Globalization;
using Dto = ScheduleApiClient.ScheduleDto;

/// <summary>The schedule panel's pure rules: order, reminded and ended states, display texts and the text readers.</summary>
public partial class SchedulePanelController
{
    /// <summary>
    /// None also stands for a rule or option text that is not recognized.
    /// </summary>
    public enum RepeatKind { None = 0, Daily = 1, Weekly = 2, Monthly = 3, Yearly = 4 }

    /// <summary>
    /// Tried with the invariant culture before any general parse, so these forms read the same on
    /// every device.
    /// </summary>
    static readonly string[] DraftFormats = { "yyyy-MM-dd HH:mm", "yyyy-M-d H:m", "yyyy-MM-dd H:mm", "yyyy-M-d HH:mm" };

    /// <summary>Not yet reminded first, then by the time shown (schedules without one last), then by id; missing ones last.</summary>
    public static int CompareScheduleDtoByReminderStateThenDisplayTime(Dto? a, Dto? b)
    {
        // Also covers two nulls. Otherwise both sides are judged at the same moment below.
        if (ReferenceEquals(a, b)) return 0;
        var now = ScheduleClock.Now;
        return ScheduleOrderKey.Of(a, now).CompareTo(ScheduleOrderKey.Of(b, now));
    }

    /// <summary>
    /// Sorts a loaded list in the order of <see cref="CompareScheduleDtoByReminderStateThenDisplayTime"/>, reading each
    /// schedule's state and time once (a comparison would read both sides' texts again every time).
    /// </summary>
    public static void SortSchedulesByReminderStateThenDisplayTime(List<Dto> schedules)
    {
        // Taken once, because a schedule that ended in the middle of the sort would otherwise
        // change its place between comparisons.
        var now = ScheduleClock.Now;
        var keys = new ScheduleOrderKey[schedules.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = ScheduleOrderKey.Of(schedules[i], now);
        // Sorts the keys and moves the schedules along with them, directly in the list's own
        // storage, so the caller's list is reordered in place.
        keys.AsSpan().Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(schedules));
    }

    /// <summary>What a schedule's place in the list depends on, read once.</summary>
    readonly record struct ScheduleOrderKey(bool missing, bool reminded, bool timed, DateTime at, long id) : IComparable<ScheduleOrderKey>
    {
        /// <summary>
        /// Without a readable time, "at" holds only the default value; CompareTo does not look at
        /// it then.
        /// </summary>
        public static ScheduleOrderKey Of(Dto? dto, DateTime now)
        {
            if (dto == null) return new ScheduleOrderKey(true, false, false, default, 0);
            bool timed = TryGetScheduleDisplayAt(dto, out var at);
            return new ScheduleOrderKey(false, IsReminderStatusReminded(dto, now), timed, at, dto.id);
        }

        /// <summary>
        /// The first difference decides, so an unreminded schedule at 20:00 comes before a reminded
        /// one at 08:00.
        /// </summary>
        public int CompareTo(ScheduleOrderKey other)
        {
            if (missing != other.missing) return missing ? 1 : -1;
            if (reminded != other.reminded) return reminded ? 1 : -1;
            // The sign is the reverse of the two tests above, because here the true side goes
            // first.
            if (timed != other.timed) return timed ? -1 : 1;
            // Both sides have the same timed flag at this point, so testing one is enough. Equal
            // or missing times leave the decision to the id.
            int byTime = timed ? at.CompareTo(other.at) : 0;
            return byTime != 0 ? byTime : id.CompareTo(other.id);
        }
    }

    /// <summary>
    /// Compares times alone, with no state and no id: two schedules without a readable time, or
    /// with the same one, count as equal.
    /// </summary>
    public static int CompareScheduleDtoByDisplayTime(Dto? a, Dto? b)
    {
        bool pa = TryGetScheduleDisplayAt(a, out var ta), pb = TryGetScheduleDisplayAt(b, out var tb);
        if (pa && pb) return ta.CompareTo(tb);
        if (pa) return -1;
        if (pb) return 1;
        return 0;
    }

    public static bool IsReminderStatusReminded(Dto? dto) => IsReminderStatusReminded(dto, ScheduleClock.Now);

    /// <summary>
    /// The server's status decides when there is one, so any other word counts as not reminded even
    /// if the time has passed. Only a blank status falls back to the clock.
    /// </summary>
    public static bool IsReminderStatusReminded(Dto? dto, DateTime now)
    {
        if (dto == null) return false;
        if (string.IsNullOrWhiteSpace(dto.reminder_status)) return IsScheduleEnded(dto, now);
        return string.Equals(dto.reminder_status.Trim(), "reminded", StringComparison.OrdinalIgnoreCase);
    }

    public static bool IsScheduleEnded(Dto? dto) => IsScheduleEnded(dto, ScheduleClock.Now);

    /// <summary>
    /// Judged from the first time, event_at, and not from next_event_at. An unreadable time counts
    /// as not ended.
    /// </summary>
    public static bool IsScheduleEnded(Dto? dto, DateTime now)
    {
        if (dto == null || !TryParseDraftEventAt(dto.event_at, out var anchor)) return false;
        var kind = ParseRepeatRuleKind(dto.repeat_rule);
        // A single event has ended from its exact minute on, since an equal time counts.
        return kind == RepeatKind.None ? anchor <= now : IsCurrentRepeatOccurrenceEnded(anchor, kind, now);
    }

    /// <summary>
    /// Takes only these exact words, apart from case and outer spaces. Null and unknown rules give
    /// None, so such a schedule is treated as a single event.
    /// </summary>
    public static RepeatKind ParseRepeatRuleKind(string? rule) => (rule ?? "").Trim().ToLowerInvariant() switch
    {
        "daily" => RepeatKind.Daily,
        "weekly" => RepeatKind.Weekly,
        "monthly" => RepeatKind.Monthly,
        "yearly" => RepeatKind.Yearly,
        _ => RepeatKind.None,
    };

    /// <summary>
    /// Finds the occurrence in the cycle that holds "now" and tests whether it has come. A daily
    /// 09:00 schedule is therefore ended at 10:00, and open again from midnight until 09:00.
    /// </summary>
    public static bool IsCurrentRepeatOccurrenceEnded(DateTime anchor, RepeatKind kind, DateTime now)
    {
        // Before the first occurrence nothing can have ended, even if the current cycle would give
        // an earlier time.
        if (now < anchor) return false;
        DateTime occurrence;
        switch (kind)
        {
            case RepeatKind.Daily:
                occurrence = now.Date.AddHours(anchor.Hour).AddMinutes(anchor.Minute);
                break;
            case RepeatKind.Weekly:
                // Whole weeks are counted by date. From Monday 2 March 2026 to Wednesday 11 March
                // is 9 days, so 9 / 7 = 1 week and the occurrence is Monday 9 March.
                int d = Math.Max(0, (int)(now.Date - anchor.Date).TotalDays);
                occurrence = anchor.AddDays(7 * (d / 7));
                break;
            case RepeatKind.Monthly:
                occurrence = BuildMonthlyOccurrenceInCurrentCycle(anchor, now);
                break;
            case RepeatKind.Yearly:
                occurrence = BuildYearlyOccurrenceInCurrentCycle(anchor, now);
                break;
            default:
                occurrence = anchor;
                break;
        }
        return now >= occurrence;
    }

    /// <summary>
    /// Counts calendar months, not elapsed ones: from 31 January to 10 February 2026 is one month,
    /// giving 28 February. A "now" in an earlier month gives the anchor's own month.
    /// </summary>
    public static DateTime BuildMonthlyOccurrenceInCurrentCycle(DateTime anchor, DateTime now) =>
        AddMonthsClamped(anchor, Math.Max(0, (now.Year - anchor.Year) * 12 + now.Month - anchor.Month));

    /// <summary>
    /// Works like the monthly rule with calendar years, so a 29 February anchor falls on 28
    /// February in a common year.
    /// </summary>
    public static DateTime BuildYearlyOccurrenceInCurrentCycle(DateTime anchor, DateTime now) =>
        AddYearsClamped(anchor, Math.Max(0, now.Year - anchor.Year));

    /// <summary>
    /// The day is cut to the length of the target month, where a plain constructor call would
    /// throw. Seconds are dropped.
    /// </summary>
    public static DateTime AddMonthsClamped(DateTime time, int months)
    {
        // Counts months from year 0 with January as 0, so a year's end needs no special case:
        // December 2026 plus 1 is 24324, which is year 2027, remainder 0, January.
        int n = time.Year * 12 + time.Month - 1 + months;
        int year = n / 12, month = n % 12 + 1;
        int day = Math.Min(time.Day, DateTime.DaysInMonth(year, month));
        return new DateTime(year, month, day, time.Hour, time.Minute, 0);
    }

    /// <summary>
    /// A negative count is treated as 0 here, while AddMonthsClamped does step back. The day limit
    /// matters only for 29 February.
    /// </summary>
    public static DateTime AddYearsClamped(DateTime time, int years)
    {
        int year = years < 0 ? time.Year : time.Year + years;
        int day = Math.Min(time.Day, DateTime.DaysInMonth(year, time.Month));
        return new DateTime(year, time.Month, day, time.Hour, time.Minute, 0);
    }

    /// <summary>
    /// The next occurrence is preferred, and the first time is used when that is missing or
    /// unreadable. On false the time is the default value.
    /// </summary>
    public static bool TryGetScheduleDisplayAt(Dto? dto, out DateTime time)
    {
        time = default;
        if (dto == null) return false;
        return TryParseDraftEventAt(dto.next_event_at, out time) || TryParseDraftEventAt(dto.event_at, out time);
    }

    /// <summary>
    /// The four exact forms, then a general parse of the current culture (a time with seconds among others), its years
    /// always counted from the common era: the server writes "2026-03-09 07:05:30" whatever calendar the device shows.
    /// </summary>
    public static bool TryParseDraftEventAt(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (DateTime.TryParseExact(t, DraftFormats, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)) return true;
        return DateTime.TryParse(t, CurrentCultureWithGregorianYears(), DateTimeStyles.None, out time);
    }

    // One reference, so a reader on another thread never sees half of an update.
    static Tuple<CultureInfo, CultureInfo>? gregorianCulture;

    /// <summary>The current culture, with the Gregorian calendar where it counts years otherwise (Thai, Persian, Hijri).</summary>
    static CultureInfo CurrentCultureWithGregorianYears()
    {
        var current = CultureInfo.CurrentCulture;
        // A culture that already counts Gregorian years is used directly and needs no cache.
        if (current.Calendar is GregorianCalendar) return current;
        // Compared by reference, so another culture object leads to a new pair even if it has the
        // same name.
        if (gregorianCulture is { } cached && ReferenceEquals(cached.Item1, current)) return cached.Item2;
        var calendar = current.OptionalCalendars.OfType<GregorianCalendar>().FirstOrDefault();
        // Used when the culture offers no Gregorian calendar at all; the text is then read by
        // invariant rules.
        var gregorian = CultureInfo.InvariantCulture;
        if (calendar != null)
        {
            // The calendar is set on a clone, because the current culture may be read-only and
            // other code formats with it.
            gregorian = (CultureInfo)current.Clone();
            gregorian.DateTimeFormat.Calendar = calendar;
        }
        gregorianCulture = Tuple.Create(current, gregorian);
        return gregorian;
    }

    /// <summary>
    /// The invariant culture keeps the Gregorian year and the plain digits on every device.
    /// </summary>
    public static string FormatDateIsoPadded(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0000}-{1:00}-{2:00}", date.Year, date.Month, date.Day);

    /// <summary>
    /// Values outside the day are clamped and not carried over, so 24:60 gives "23:59".
    /// </summary>
    public static string FormatTime(int hour, int minute) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", Math.Clamp(hour, 0, 23), Math.Clamp(minute, 0, 59));

    /// <summary>
    /// Null means no reminder, while 0 is a reminder at the time itself and goes on to the offset
    /// text.
    /// </summary>
    public static string FormatRemindOptionText(int? minutes) => minutes == null ? "不提醒" : FormatRemindOffsetText(minutes.Value);

    /// <summary>
    /// Days are tested before hours because whole days also divide by 60: 2880 gives "提前2天", not 48
    /// hours. 90 fits neither and gives "提前90分钟".
    /// </summary>
    public static string FormatRemindOffsetText(int minutes)
    {
        if (minutes < 1) return DefaultRemindOptionText;
        if (minutes == 30) return "提前半小时";
        if (minutes % 1440 == 0) return "提前" + (minutes / 1440).ToString(CultureInfo.InvariantCulture) + "天";
        if (minutes % 60 == 0) return "提前" + (minutes / 60).ToString(CultureInfo.InvariantCulture) + "小时";
        return "提前" + minutes.ToString(CultureInfo.InvariantCulture) + "分钟";
    }

    /// <summary>
    /// A blank rule gets the default text, but an unknown one gives an empty string, so a caller
    /// can tell the two apart.
    /// </summary>
    public static string FormatRepeatRuleText(string? rule)
    {
        if (string.IsNullOrWhiteSpace(rule)) return DefaultRepeatOptionText;
        return rule.Trim().ToLowerInvariant() switch
        {
            "none" => "不重复",
            "daily" => "每天",
            "weekly" => "每周",
            "monthly" => "每月",
            "yearly" => "每年",
            _ => "",
        };
    }

    /// <summary>
    /// Replaces the empty result of an unknown rule with the default, for places that must show an
    /// option.
    /// </summary>
    public static string FormatRepeatOptionText(string? rule)
    {
        var text = FormatRepeatRuleText(rule);
        return string.IsNullOrWhiteSpace(text) ? DefaultRepeatOptionText : text;
    }

    // ---- Reminder and repetition texts to request values ----

    public static string NormalizeOptionText(string? text) =>
        string.IsNullOrWhiteSpace(text) ? "" : text.Trim().Replace(" ", "").Replace("\t", "");

    /// <summary>
    /// Empty candidates are skipped because every string contains the empty string.
    /// </summary>
    public static bool ContainsAny(string text, params string[] candidates)
    {
        foreach (var c in candidates)
            if (!string.IsNullOrEmpty(c) && text.Contains(c, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Null means no reminder or an unreadable text; 0 means at the schedule's time. "提前2小时" gives
    /// 120.
    /// </summary>
    public static int? ParseRemindOffsetMinutesNullable(string? text)
    {
        var t = NormalizeOptionText(text);
        if (t.Length == 0) return null;
        // Tested before any number is read, so a text that declines a reminder gives null whatever
        // else it contains.
        if (ContainsAny(t, "不提醒", "不展示", "关闭", "无")) return null;
        if (ContainsAny(t, "在日程时间", "日程时间提醒", "准点", "到点")) return 0;
        if (!TryGetReminderOffset(t, out var offset)) return null;
        return Math.Max(0, (int)Math.Round(offset.TotalMinutes, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Turns "no reminder" into 0 as well; a caller that must tell them apart needs the nullable
    /// form.
    /// </summary>
    public static int ParseRemindOffsetMinutes(string? text) => ParseRemindOffsetMinutesNullable(text) ?? 0;

    /// <summary>
    /// False means no reminder is wanted or the text is blank. A text without a known unit still
    /// returns true, with a zero offset.
    /// </summary>
    public static bool TryGetReminderOffset(string? text, out TimeSpan offset)
    {
        offset = TimeSpan.Zero;
        var t = NormalizeOptionText(text);
        if (t.Length == 0 || ContainsAny(t, "不提醒", "不展示", "关闭")) return false;
        // A text with a unit but no number counts as one of that unit.
        int n = ExtractFirstPositiveInt(t, 1);
        // Tested before the plain hour, because "半小时" has no digit and would otherwise read as one
        // hour.
        if (t.Contains('半') && ContainsAny(t, "小时", "钟头")) offset = TimeSpan.FromMinutes(30);
        else if (ContainsAny(t, "分钟", "分")) offset = TimeSpan.FromMinutes(n);
        else if (ContainsAny(t, "小时", "钟头")) offset = TimeSpan.FromHours(n);
        else if (ContainsAny(t, "周", "星期")) offset = TimeSpan.FromDays(7 * n);
        else if (ContainsAny(t, "天", "日")) offset = TimeSpan.FromDays(n);
        return true;
    }

    /// <summary>
    /// Arabic digits come first, then Chinese numerals, then the fallback. "提前15分钟" gives 15 and
    /// "提前两天" gives 2; a digit run of value 0 is passed over.
    /// </summary>
    public static int ExtractFirstPositiveInt(string? text, int fallback)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        int start = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is >= '0' and <= '9') { start = i; break; }
        }
        if (start >= 0)
        {
            int end = start;
            while (end < text.Length && text[end] is >= '0' and <= '9') end++;
            // A value above the int range is capped at its maximum; a run too long even for a long
            // fails here and goes on to the Chinese reader.
            if (long.TryParse(text.AsSpan(start, end - start), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0)
                return (int)Math.Min(v, int.MaxValue);
        }
        return TryParseChineseNumber(text, out var number) && number >= 1 ? number : fallback;
    }

    /// <summary>
    /// Reads numbers below one hundred: "十五" is 15, "二十" is 20 and "三十五" is 35. Without 十 the first
    /// digit character is the number.
    /// </summary>
    public static bool TryParseChineseNumber(string? text, out int number)
    {
        number = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int p = text.IndexOf('十');
        if (p < 0)
        {
            foreach (var c in text)
            {
                int v = ChineseDigitValue(c);
                if (v > 0) { number = v; return true; }
            }
            return false;
        }
        // A leading 十, or one after an ordinary character as in "提前十天", counts as one ten.
        int tens = p == 0 ? 1 : ChineseDigitValue(text[p - 1]);
        if (tens <= 0) tens = 1;
        // A following character that is no digit gives -1, raised to 0 here, so "十天" is 10.
        int units = p + 1 < text.Length ? Math.Max(0, ChineseDigitValue(text[p + 1])) : 0;
        number = tens * 10 + units;
        return number > 0;
    }

    /// <summary>
    /// Covers 1 to 9, including 两 as a second form of 2; anything else gives -1, which callers test
    /// by sign.
    /// </summary>
    public static int ChineseDigitValue(char c) => c switch
    {
        '一' => 1, '二' => 2, '两' => 2, '三' => 3, '四' => 4, '五' => 5, '六' => 6, '七' => 7, '八' => 8, '九' => 9,
        _ => -1,
    };

    /// <summary>
    /// Goes from the longest cycle to the shortest, because a longer one may name a shorter unit:
    /// "每月1日" contains 日 but is monthly, and "每星期日" is weekly.
    /// </summary>
    public static RepeatKind GetRepeatKind(string? text)
    {
        var t = NormalizeOptionText(text);
        if (t.Length == 0 || ContainsAny(t, "不重复", "不展示", "无")) return RepeatKind.None;
        if (ContainsAny(t, "每年", "年")) return RepeatKind.Yearly;
        if (ContainsAny(t, "每月", "月")) return RepeatKind.Monthly;
        if (ContainsAny(t, "每周", "每星期", "周", "星期")) return RepeatKind.Weekly;
        if (ContainsAny(t, "每天", "每日", "天", "日")) return RepeatKind.Daily;
        return RepeatKind.None;
    }

    /// <summary>
    /// Produces the words ParseRepeatRuleKind reads, so a chosen option survives the way to the
    /// server and back. Unrecognized text becomes "none".
    /// </summary>
    public static string ToRepeatRule(string? text) => GetRepeatKind(text) switch
    {
        RepeatKind.Daily => "daily",
        RepeatKind.Weekly => "weekly",
        RepeatKind.Monthly => "monthly",
        RepeatKind.Yearly => "yearly",
        _ => "none",
    };

    /// <summary>
    /// Known codes get a fixed text; otherwise the server's message follows the prefix, as in
    /// "确认提醒失败：timeout".
    /// </summary>
    public static string BuildScheduleErrorMessage(string prefix, int code, string? message)
    {
        // This test comes before the codes, so even code 1401 gives only the prefix when it has no
        // message.
        if (string.IsNullOrWhiteSpace(message)) return prefix;
        var m = message.Trim();
        if (code == 1401) return "登录已失效，请重新登录";
        // The code alone is not enough: with another message, 1001 falls through to the general
        // form.
        if (code == 1001 && m.Contains("schedule count limit", StringComparison.OrdinalIgnoreCase)) return "日程最多只能创建200条";
        return prefix + "：" + m;
    }

    // ---- The sheet's Chinese date and clock texts ----

    public static string FormatChineseDate(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}年{1}月{2}日", date.Year, date.Month, date.Day);

    /// <summary>
    /// 9 March 2026 with 7 and 5 gives "2026年3月9日 星期一 07:05": the date is not padded, the clock is.
    /// Hour and minute are clamped to a valid time.
    /// </summary>
    public static string FormatChineseDateTime(DateTime date, int hour, int minute) =>
        string.Format(CultureInfo.InvariantCulture, "{0}年{1}月{2}日 {3} {4:00}:{5:00}", date.Year, date.Month, date.Day,
            FormatChineseWeekday(date.DayOfWeek), Math.Clamp(hour, 0, 23), Math.Clamp(minute, 0, 59));

    public static string FormatChineseWeekday(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => "星期一",
        DayOfWeek.Tuesday => "星期二",
        DayOfWeek.Wednesday => "星期三",
        DayOfWeek.Thursday => "星期四",
        DayOfWeek.Friday => "星期五",
        DayOfWeek.Saturday => "星期六",
        _ => "星期日",
    };

    /// <summary>
    /// Takes the first three numbers if they form a date. Otherwise the Chinese marks become
    /// hyphens and the current culture reads the rest, so "3月9日" is tried as "3-9". The result has
    /// no time of day.
    /// </summary>
    public static bool TryParseChineseDate(string? value, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(value)) return false;
        if (TryParseDateParts(value, out date)) return true;
        var t = value.Replace("年", "-").Replace("月", "-").Replace("日", "").Trim();
        if (!DateTime.TryParse(t, CultureInfo.CurrentCulture, DateTimeStyles.None, out date)) return false;
        date = date.Date;
        return true;
    }

    /// <summary>
    /// Reads the first three numbers as year, month and day whatever stands between them, and
    /// ignores later ones. An impossible date such as 2026-02-30 fails and is not adjusted.
    /// </summary>
    public static bool TryParseDateParts(string? value, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(value)) return false;
        var numbers = DigitRuns(value, 3);
        if (numbers.Count < 3) return false;
        var (y, m, d) = (numbers[0].value, numbers[1].value, numbers[2].value);
        // Year and month are checked before DaysInMonth, which throws on values out of range. The
        // numbers are still longs, so a huge one is rejected before the cast could cut it.
        if (y < 1 || y > 9999 || m < 1 || m > 12 || d < 1 || d > DateTime.DaysInMonth((int)y, (int)m)) return false;
        date = new DateTime((int)y, (int)m, (int)d);
        return true;
    }

    /// <summary>A schedule's time text read by the sheet's time reader; 0 and 0 when it does not read.</summary>
    public static bool TryParseScheduleTime(string? text, out int hour, out int minute) => TryParseTimeParts(text, out hour, out minute);

    /// <summary>
    /// A clock time from a text: a colon form first, else the first two numbers, clamped (a Chinese date without a
    /// colon reads as hour 23 and its month as the minute).
    /// </summary>
    public static bool TryParseTimeParts(string? value, out int hour, out int minute)
    {
        hour = minute = 0;
        if (string.IsNullOrWhiteSpace(value)) return false;
        // Tried first because a full date would win otherwise: "2026-03-09 07:05" would start with
        // 2026 and 3, not 7 and 5.
        if (TryParseClockTimeParts(value, out hour, out minute)) return true;
        var numbers = DigitRuns(value, 2);
        if (numbers.Count < 2) return false;
        // Clamped as a long before the cast, so an oversized number becomes 23 and does not wrap.
        hour = (int)Math.Clamp(numbers[0].value, 0, 23);
        minute = (int)Math.Clamp(numbers[1].value, 0, 59);
        return true;
    }

    /// <summary>
    /// Tries each colon, normal or full-width, until one has digits on both sides. In "提醒：07:30"
    /// the first colon is passed over and the second gives 7 and 30; "07:05:30" gives 7 and 5.
    /// </summary>
    public static bool TryParseClockTimeParts(string? value, out int hour, out int minute)
    {
        hour = minute = 0;
        if (string.IsNullOrWhiteSpace(value)) return false;
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != ':' && value[i] != '：') continue;
            // From the colon, s walks back to the first digit of the hour and e walks on to just
            // past the last digit of the minute.
            int s = i;
            while (s > 0 && IsDigit(value[s - 1])) s--;
            int e = i + 1;
            while (e < value.Length && IsDigit(value[e])) e++;
            if (s == i || e == i + 1) continue;
            // Digits too large for an int make this colon unusable, and the search goes on to the
            // next.
            if (!int.TryParse(value.AsSpan(s, i - s), NumberStyles.None, CultureInfo.InvariantCulture, out var h)) continue;
            if (!int.TryParse(value.AsSpan(i + 1, e - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var m)) continue;
            hour = Math.Clamp(h, 0, 23);
            minute = Math.Clamp(m, 0, 59);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only ASCII digits count. char.IsDigit would also accept those of other scripts, which the
    /// number parsers here cannot read.
    /// </summary>
    static bool IsDigit(char c) => c is >= '0' and <= '9';

    /// <summary>
    /// Collects up to max numbers from left to right and stops there. "2026-03-09" with 3 gives
    /// 2026, 3 and 9, with lengths 4, 2 and 2.
    /// </summary>
    static List<(long value, int length)> DigitRuns(string text, int max)
    {
        var runs = new List<(long, int)>();
        int i = 0;
        while (i < text.Length && runs.Count < max)
        {
            if (!IsDigit(text[i])) { i++; continue; }
            int s = i;
            while (i < text.Length && IsDigit(text[i])) i++;
            // A run too long for a long becomes the largest value, so callers reject or clamp it
            // like any other number out of range.
            long v = long.TryParse(text.AsSpan(s, i - s), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue;
            runs.Add((v, i - s));
        }
        return runs;
    }

    /// <summary>
    /// The culture's own reading comes first, with Gregorian years, and its time of day is cut off.
    /// TryParseChineseDate gets the text only if that fails.
    /// </summary>
    public static bool TryParseScheduleDateText(string? text, out DateTime date)
    {
        date = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (DateTime.TryParse(text.Trim(), CurrentCultureWithGregorianYears(), DateTimeStyles.None, out date)) { date = date.Date; return true; }
        return TryParseChineseDate(text, out date);
    }

    /// <summary>
    /// Gives 0 for null, blank, unreadable or overflowing text, which ConfirmTuvelReminder treats
    /// as having no id.
    /// </summary>
    public static long TryParseScheduleIdText(string? text) =>
        long.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
}
