/*
 * Supplies the calendar and the day page with companionship time and writes the chosen day's
 * figures. Local records are loaded once into _records and cut by GetSegments into one piece per
 * China day; server months are kept in _serverMonthSummaries and merged over the local ones in
 * GetMonthSummary. Callers load a month or a day through the two FromServer methods, which run
 * coroutines and report by callback. A failed month request is just logged, while a failed day
 * request still calls back with local records. The Apply methods then set the minutes and the
 * empty message.
 */
using System.Collections;
using System.Globalization;
using Nubero.Engine.UI;

/// <summary>
/// The data of the history: a month's day totals and a day's sessions from the backend, local records cut into
/// China days (UTC+8) where the server has nothing, and the three minute figures and the empty message of the
/// chosen day. Today and the current month come from the same China calendar as the day buckets, so a
/// session is never filed under a day the calendar still treats as to come.
/// </summary>
public class CompanionshipHistoryController : MonoBehaviour
{
    public const string FutureDateEmptyMessage = "该日期尚未到来，暂无陪伴记录";
    public static readonly TimeSpan ChinaOffset = BackendTime.ServerOffset;

    public GameObject? emptyState;
    public TextGraphic? emptyText;
    public TextGraphic? dailySummaryText;
    public TextGraphic? workSummaryText;
    public TextGraphic? restSummaryText;

    readonly CompanionshipStore _store = new();
    /// <summary>
    /// Null means not loaded: the next call of Records reads the store again.
    /// </summary>
    List<CompanionshipRecord>? _records;
    /// <summary>
    /// Keyed by MonthKey. InvalidateCache leaves these alone; a month's entry is replaced when a
    /// new reply for it arrives.
    /// </summary>
    readonly Dictionary<string, Dictionary<DateTime, CompanionshipDaySummary>> _serverMonthSummaries = new();
    /// <summary>
    /// The text the empty label held when it was first found, kept because the future message
    /// overwrites it.
    /// </summary>
    string _defaultEmptyMessage = "";
    bool _defaultEmptyMessageCaptured;

    // ---- Dates ----

    public static DateTime ToChinaDateTime(long utcMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(utcMilliseconds).ToOffset(ChinaOffset).DateTime;

    /// <summary>Midnight at the start of the date's China day, as UTC milliseconds.</summary>
    public static long ToUtcMilliseconds(DateTime localDate) =>
        new DateTimeOffset(DateTime.SpecifyKind(localDate.Date, DateTimeKind.Unspecified), ChinaOffset).ToUnixTimeMilliseconds();

    /// <summary>Today on the China calendar of the day buckets, from the one companionship clock.</summary>
    public static DateTime Today => ToChinaDateTime(CompanionshipClock.NowMs).Date;

    /// <summary>
    /// Midnight at the start of the month's last day, so compare it with dates that carry no time.
    /// Worked out on each read, it follows the clock into a new month.
    /// </summary>
    public static DateTime EndOfCurrentMonth
    {
        get
        {
            var t = Today;
            return new DateTime(t.Year, t.Month, DateTime.DaysInMonth(t.Year, t.Month));
        }
    }

    /// <summary>
    /// Serves as both the dictionary key and the month sent to the server, such as "2024-03". The
    /// invariant culture keeps the device's own calendar out of it.
    /// </summary>
    public static string MonthKey(DateTime month) => month.ToString("yyyy-MM", CultureInfo.InvariantCulture);

    // ---- Lifecycle ----

    public void Configure(GameObject? empty, TextGraphic? daily, TextGraphic? work, TextGraphic? rest)
    {
        // emptyText is not among the arguments; ResolveEmptyText looks for it under the empty
        // state when it is first needed.
        emptyState = empty;
        dailySummaryText = daily;
        workSummaryText = work;
        restSummaryText = rest;
    }

    protected override void OnEnable()
    {
        // Drops the cached records first, so sessions stored while this was disabled are counted.
        InvalidateCache();
        RefreshToday();
    }

    public void InvalidateCache() => _records = null;

    List<CompanionshipRecord> Records() => _records ??= _store.Load().records;

    public void RefreshToday() => Refresh(Today);

    public void Refresh(DateTime localDate)
    {
        long work = 0, rest = 0;
        // Uses local records alone; server figures come in through the Apply methods.
        var segments = GetDaySegments(localDate, Records());
        foreach (var s in segments)
        {
            if (s.record.mode == CompanionshipMode.RestSleep) rest += s.durationSeconds;
            else work += s.durationSeconds;
        }
        ApplySummary(work + rest, work, rest, segments.Count > 0);
    }

    // ---- Local records cut into China days ----

    /// <summary>
    /// The parts of the records inside [start, end) China days, one per day touched; a record's seconds are
    /// shared out in proportion to its wall-clock time on each day (truncated, shares under 1 s dropped).
    /// </summary>
    public static List<CompanionshipRecordSegment> GetSegments(DateTime localStartDate, DateTime localEndDate, IEnumerable<CompanionshipRecord>? source)
    {
        var result = new List<CompanionshipRecordSegment>();
        if (source == null) return result;
        long rangeStart = ToUtcMilliseconds(localStartDate), rangeEnd = ToUtcMilliseconds(localEndDate);
        foreach (var r in source)
        {
            if (r == null) continue;
            // An end before the start is treated as the start. Such a record has no length, the
            // loop below does not run and it adds nothing.
            long recordEnd = Math.Max(r.endedAtUtcMs, r.startedAtUtcMs);
            if (recordEnd <= rangeStart || r.durationSeconds <= 0 || r.startedAtUtcMs >= rangeEnd) continue;
            long cursor = Math.Max(r.startedAtUtcMs, rangeStart), limit = Math.Min(recordEnd, rangeEnd);
            // The length of the whole record, not of the part in range: a record half outside the
            // range then gives half its seconds. At least 1, as it is a divisor.
            long span = Math.Max(1, recordEnd - r.startedAtUtcMs);
            while (cursor < limit)
            {
                var day = ToChinaDateTime(cursor).Date;
                // The piece ends at the next China midnight or at the limit, whichever is first.
                // It lies after cursor, so the loop moves on each time.
                long next = Math.Min(limit, ToUtcMilliseconds(day.AddDays(1)));
                // Multiplies before dividing, or the whole-number division would give 0 for a
                // partial day. A record from 23:30 to 00:30 with 3001 s gives 1500 s to each day,
                // and the odd second is lost.
                long share = r.durationSeconds * (next - cursor) / span;
                if (share >= 1) result.Add(new CompanionshipRecordSegment { record = r, date = day, startedAtUtcMs = cursor, durationSeconds = share });
                cursor = next;
            }
        }
        return result.OrderBy(s => s.startedAtUtcMs).ToList();
    }

    /// <summary>
    /// The end is exclusive: a session that begins at the next midnight belongs to the next day.
    /// </summary>
    public static List<CompanionshipRecordSegment> GetDaySegments(DateTime localDate, IEnumerable<CompanionshipRecord>? source) =>
        GetSegments(localDate.Date, localDate.Date.AddDays(1), source);

    /// <summary>
    /// Start times are converted to China wall clock. A session carried over from the evening
    /// before starts at 00:00 here, as its piece begins at midnight.
    /// </summary>
    public List<CompanionshipDayRecord> GetDayRecords(DateTime localDate) =>
        GetDaySegments(localDate, Records())
            .Select(s => new CompanionshipDayRecord { startedAt = ToChinaDateTime(s.startedAtUtcMs), mode = s.record.mode, durationSeconds = s.durationSeconds })
            .ToList();

    // ---- Month figures: the server's, local ones where the server has no time ----

    public Dictionary<DateTime, CompanionshipDaySummary> GetMonthSummary(DateTime localMonth)
    {
        var start = new DateTime(localMonth.Year, localMonth.Month, 1);
        var local = new Dictionary<DateTime, CompanionshipDaySummary>();
        foreach (var s in GetSegments(start, start.AddMonths(1), Records()))
        {
            // A day not seen yet leaves d at zero. The summary is a value, so the changed copy has
            // to be stored back below.
            local.TryGetValue(s.date, out var d);
            d.TotalSeconds += s.durationSeconds;
            if (s.record.mode == CompanionshipMode.RestSleep) d.RestSeconds += s.durationSeconds;
            else d.WorkSeconds += s.durationSeconds;
            d.RecordCount++;
            local[s.date] = d;
        }
        if (!_serverMonthSummaries.TryGetValue(MonthKey(start), out var server)) return local;
        // A copy, so that local days don't get into the stored server month.
        var merged = new Dictionary<DateTime, CompanionshipDaySummary>(server);
        // The two sources are not added up. With 600 s from the server and 900 s here, 600 stays;
        // local time counts only for a day the server lacks or has at zero.
        foreach (var (date, summary) in local)
            if (!merged.TryGetValue(date, out var s) || s.TotalSeconds <= 0) merged[date] = summary;
        return merged;
    }

    /// <summary>Stores the server's month; <paramref name="onCompleted"/> runs only after a reply was stored.</summary>
    public void LoadMonthFromServer(DateTime localMonth, Action? onCompleted) => StartCoroutine(LoadMonth(localMonth, onCompleted));

    IEnumerator LoadMonth(DateTime localMonth, Action? onCompleted)
    {
        string key = MonthKey(localMonth);
        yield return CompanionshipApiClient.GetCalendar(key, reply =>
        {
            var map = new Dictionary<DateTime, CompanionshipDaySummary>();
            // A reply without days still stores an empty month and calls back, and GetMonthSummary
            // then shows the local days.
            foreach (var day in reply?.days ?? new List<CompanionshipApiClient.CalendarDayDto>())
            {
                // Entries with no readable date are skipped; if a date comes twice, the later
                // entry replaces the earlier.
                if (day == null || !TryParseDate(day.date, out var date)) continue;
                map[date.Date] = new CompanionshipDaySummary
                {
                    TotalSeconds = day.work_seconds + day.rest_seconds, WorkSeconds = day.work_seconds, RestSeconds = day.rest_seconds, RecordCount = 1,
                };
            }
            // Stored before the callback, which reads the month back through GetMonthSummary.
            _serverMonthSummaries[key] = map;
            onCompleted?.Invoke();
        }, (code, message) => Debug.LogWarning("[Companionship] 月历加载失败: " + code + " " + message));
    }

    public void LoadDayRecordsFromServer(DateTime localDate, Action<List<CompanionshipDayRecord>> onCompleted) =>
        LoadDayRecordsFromServer(null, localDate, onCompleted);

    /// <summary>The day's sessions from the server; the local records of the day when it fails or has none.</summary>
    public void LoadDayRecordsFromServer(MonoBehaviour? host, DateTime localDate, Action<List<CompanionshipDayRecord>> onCompleted)
    {
        // The coroutine runs on the caller's object if that is active and enabled, and on this
        // controller otherwise.
        var runner = host != null && host.isActiveAndEnabled ? host : this;
        runner.StartCoroutine(LoadDay(localDate.Date, onCompleted));
    }

    IEnumerator LoadDay(DateTime date, Action<List<CompanionshipDayRecord>> onCompleted)
    {
        // Local records are read before the request goes out, so the answer is ready if the server
        // fails.
        var fallback = GetDayRecords(date);
        List<CompanionshipDayRecord>? fromServer = null;
        bool failed = false;
        yield return CompanionshipApiClient.GetDaySessions(date, reply =>
        {
            fromServer = new List<CompanionshipDayRecord>();
            foreach (var item in reply?.items ?? new List<CompanionshipApiClient.SessionDto>())
            {
                // A session whose start cannot be read is left out. If that empties the list, the
                // local records are used.
                if (item == null || !TryParseDateTime(item.started_at, out var started)) continue;
                fromServer.Add(new CompanionshipDayRecord
                {
                    startedAt = started, mode = item.companion_type == "rest" ? CompanionshipMode.RestSleep : CompanionshipMode.WorkStudy,
                    durationSeconds = item.duration_seconds,
                });
            }
        }, (code, message) =>
        {
            failed = true;
            Debug.LogWarning("[Companionship] 当天记录加载失败: " + code + " " + message);
        });
        // Calls back after failure too. An empty server list counts as no answer, so local
        // sessions not known to the server still show.
        onCompleted(!failed && fromServer is { Count: > 0 } ? fromServer : fallback);
    }

    static bool TryParseDate(string? text, out DateTime date) =>
        DateTime.TryParseExact(text?.Trim(), new[] { "yyyy-MM-dd", "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>
    /// Only these exact forms are accepted, and the value is taken as written, without a shift of
    /// zone. A text with a trailing "Z" or an offset does not parse.
    /// </summary>
    static bool TryParseDateTime(string? text, out DateTime value) =>
        DateTime.TryParseExact(text?.Trim(), new[] { "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd" }, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);

    // ---- The chosen day's figures ----

    public void ApplyDayRecords(IReadOnlyList<CompanionshipDayRecord>? list)
    {
        long work = 0, rest = 0;
        foreach (var r in list ?? Array.Empty<CompanionshipDayRecord>())
        {
            if (r.mode == CompanionshipMode.RestSleep) rest += r.durationSeconds;
            else work += r.durationSeconds;
        }
        // Any listed session counts as a record, even one of 0 s, whereas ApplyDaySummary goes by
        // the seconds.
        ApplySummary(work + rest, work, rest, list is { Count: > 0 });
    }

    public void ApplyDaySummary(CompanionshipDaySummary summary) =>
        ApplySummary(summary.TotalSeconds, summary.WorkSeconds, summary.RestSeconds, summary.TotalSeconds > 0);

    public void ApplyFutureDateEmptyState()
    {
        // Has to come before the text is changed, so that the default message is captured and not
        // the future one.
        var text = ResolveEmptyText();
        emptyState?.SetActive(true);
        if (text != null) text.text = FutureDateEmptyMessage;
        WriteMinutes(0, 0, 0);
    }

    void ApplySummary(long total, long work, long rest, bool hasRecord)
    {
        var text = ResolveEmptyText();
        // Puts the default message back, as a future day may have left its own text in the label.
        if (text != null) text.text = _defaultEmptyMessage;
        emptyState?.SetActive(!hasRecord);
        WriteMinutes(total, work, rest);
    }

    /// <summary>Whole minutes, truncated: 119 s is 1, 59 s is 0.</summary>
    public static string Minutes(long seconds) => Math.Max(0, seconds / 60).ToString(CultureInfo.InvariantCulture);

    void WriteMinutes(long total, long work, long rest)
    {
        // Each figure is truncated by itself, so the parts need not add up: 90 s of work and 90 s
        // of rest show as 3, 1 and 1.
        if (dailySummaryText != null) dailySummaryText.text = Minutes(total);
        if (workSummaryText != null) workSummaryText.text = Minutes(work);
        if (restSummaryText != null) restSummaryText.text = Minutes(rest);
    }

    TextGraphic? ResolveEmptyText()
    {
        if (emptyText == null && emptyState != null) emptyText = emptyState.GetComponentInChildren<TextGraphic>(true);
        // Captured once, on the first call that finds the label; later calls would read texts
        // written by this class.
        if (!_defaultEmptyMessageCaptured && emptyText != null)
        {
            _defaultEmptyMessage = emptyText.text ?? "";
            _defaultEmptyMessageCaptured = true;
        }
        return emptyText;
    }
}
