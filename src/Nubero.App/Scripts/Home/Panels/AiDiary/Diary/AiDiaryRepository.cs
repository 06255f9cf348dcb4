using System.Collections;
using System.Globalization;
using Dto = AiDiaryApiClient.EntryDto;

/// <summary>
/// The client's copy of the user's diary: one entry per day in a process-wide cache shared by every repository
/// object. A full load reads every page into its own map and swaps it in at the end; single days, text saves
/// and mood saves fold their replies in. Everything handed out is a copy. The cache belongs to one signed-in
/// account: when the session moves to another account or signs out it is emptied, so one account never sees
/// another's diary (a token refresh of the same account keeps it).
/// </summary>
public sealed class AiDiaryRepository
{
    public const int PageSize = 100;
    const string DayFormat = "yyyy-MM-dd";

    static readonly Dictionary<string, AiDiaryEntry> EntriesByDate = new(StringComparer.Ordinal);
    static bool timelineLoaded;
    static string? cacheOwner;

    static AiDiaryRepository() => EngineRuntime.OnReset(ResetState);

    static void ResetState()
    {
        EntriesByDate.Clear();
        timelineLoaded = false;
        cacheOwner = null;
    }

    public bool TimelineLoaded
    {
        get
        {
            EnsureSession();
            return timelineLoaded;
        }
    }

    /// <summary>Empties the cache when the signed-in account is no longer the one it was filled for.</summary>
    static void EnsureSession()
    {
        string now = Account() + (string.IsNullOrWhiteSpace(BackendCall.Token) ? "|signed-out" : "|signed-in");
        if (now == cacheOwner) return;
        cacheOwner = now;
        EntriesByDate.Clear();
        timelineLoaded = false;
    }

    static Dictionary<string, AiDiaryEntry> Cache
    {
        get
        {
            EnsureSession();
            return EntriesByDate;
        }
    }

    public IEnumerator LoadTimeline(Action? onSuccess, Action<AiDiaryApiError>? onError)
    {
        long account = Account();
        int page = 1, totalPages = 1;
        var next = new Dictionary<string, AiDiaryEntry>(StringComparer.Ordinal);
        while (true)
        {
            AiDiaryApiClient.EntryListData? data = null;
            AiDiaryApiError? error = null;
            yield return AiDiaryApiClient.GetEntries(page, PageSize, d => data = d, e => error = e);
            if (error != null)
            {
                onError?.Invoke(error);
                yield break;
            }
            if (data?.items != null)
            {
                foreach (var record in data.items)
                {
                    var entry = FromDto(record, FindByDateKey(GetDateKey(record)));
                    if (entry != null && !string.IsNullOrWhiteSpace(entry.id)) next[entry.id] = entry;
                }
                totalPages = data.total_pages > 1 ? data.total_pages : 1;
            }
            page++;
            if (page > totalPages) break;
        }
        // Pages read for an account that has since been left belong to it: they are dropped, the load ends
        // without a result and the diary stays unloaded for the account now signed in.
        if (Account() != account) yield break;
        var cache = Cache;
        cache.Clear();
        foreach (var (key, entry) in next) cache[key] = entry;
        timelineLoaded = true;
        onSuccess?.Invoke();
    }

    public IEnumerator LoadDetail(DateTime date, Action<AiDiaryEntry?>? onSuccess, Action<AiDiaryApiError>? onError)
    {
        var known = GetEntryForDate(date);
        if (known is { isDetailLoaded: true })
        {
            onSuccess?.Invoke(known);
            yield break;
        }
        long account = Account();
        Dto? reply = null;
        AiDiaryApiError? error = null;
        yield return AiDiaryApiClient.GetDetail(date, d => reply = d, e => error = e);
        if (error is { IsNotFound: true } && account == Account()) Cache.Remove(FormatDate(date));
        if (!Answered(account, error, onSuccess, onError)) yield break;
        // Folded in first: a caller without a callback still gets the reply into the cache.
        var stored = Upsert(reply);
        onSuccess?.Invoke(stored?.Clone());
    }

    public IEnumerator UpdateContent(DateTime date, string? content, Action<AiDiaryEntry?>? onSuccess, Action<AiDiaryApiError>? onError)
    {
        string text = content ?? "";
        long account = Account();
        Dto? reply = null;
        AiDiaryApiError? error = null;
        yield return AiDiaryApiClient.UpdateContent(date, text, d => reply = d, e => error = e);
        if (!Answered(account, error, onSuccess, onError)) yield break;
        AiDiaryEntry? entry;
        if (reply != null)
        {
            if (string.IsNullOrWhiteSpace(reply.diary_date)) reply.diary_date = FormatDate(date);
            entry = Upsert(reply);
        }
        else entry = FindByDateKey(FormatDate(date));
        ApplyEditedContent(entry, text);
        onSuccess?.Invoke(entry?.Clone());
    }

    public IEnumerator UpdateMood(DateTime date, AiDiaryMoodLevel mood, Action<AiDiaryEntry?>? onSuccess, Action<AiDiaryApiError>? onError)
    {
        if (mood == AiDiaryMoodLevel.None) mood = AiDiaryMoodLevel.Calm;
        long account = Account();
        Dto? reply = null;
        AiDiaryApiError? error = null;
        yield return AiDiaryApiClient.UpdateMood(date, mood, d => reply = d, e => error = e);
        if (!Answered(account, error, onSuccess, onError)) yield break;
        // Folded in first: a caller without a callback still gets the reply into the cache.
        var stored = Upsert(reply);
        onSuccess?.Invoke(stored?.Clone());
    }

    /// <summary>
    /// Whether a call's reply is to be used: false when the call failed (told to <paramref name="onError"/>) or
    /// the account changed while it ran (told to <paramref name="onSuccess"/> as null).
    /// </summary>
    static bool Answered(long account, AiDiaryApiError? error, Action<AiDiaryEntry?>? onSuccess, Action<AiDiaryApiError>? onError)
    {
        if (error != null)
        {
            onError?.Invoke(error);
            return false;
        }
        if (account != Account())
        {
            onSuccess?.Invoke(null);
            return false;
        }
        return true;
    }

    /// <summary>The signed-in account; a reply for another account than the current one is dropped.</summary>
    static long Account() => CurrentAccount.uid;

    /// <summary>Copies of the Monday-to-Sunday week of the day: the day's own entry first, then newest first.</summary>
    public List<AiDiaryEntry> GetWeekEntries(DateTime selectedDate)
    {
        var day = selectedDate.Date;
        var start = GetWeekStart(day);
        var end = start.AddDays(7);
        return Cache.Values.Where(e => e.hasDiary && e.date >= start && e.date < end)
            .OrderByDescending(e => e.date.Date == day)
            .ThenByDescending(e => e.date)
            .Select(e => e.Clone())
            .ToList();
    }

    /// <summary>Copies of the calendar month of the day, oldest first.</summary>
    public List<AiDiaryEntry> GetMonthEntries(DateTime selectedDate)
    {
        var first = new DateTime(selectedDate.Year, selectedDate.Month, 1);
        var next = first.AddMonths(1);
        return Cache.Values.Where(e => e.hasDiary && e.date >= first && e.date < next)
            .OrderBy(e => e.date)
            .Select(e => e.Clone())
            .ToList();
    }

    /// <summary>The Monday on or before the day.</summary>
    public static DateTime GetWeekStart(DateTime date)
    {
        var day = date.Date;
        return day.AddDays(-(((int)day.DayOfWeek + 6) % 7));
    }

    public bool HasDiary(DateTime date) => Cache.TryGetValue(FormatDate(date), out var e) && e.hasDiary;

    public AiDiaryEntry? GetEntryForDate(DateTime date) => Cache.TryGetValue(FormatDate(date), out var e) ? e.Clone() : null;

    public AiDiaryEntry? Find(string? id) => FindCached(id)?.Clone();

    public void ToggleExpanded(string? id)
    {
        if (FindCached(id) is { } e) e.isExpanded = !e.isExpanded;
    }

    static AiDiaryEntry? FindCached(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return null;
        var cache = Cache;
        if (cache.TryGetValue(id, out var e)) return e;
        return cache.Values.FirstOrDefault(x => string.Equals(x.id, id, StringComparison.Ordinal));
    }

    public static string FormatDate(DateTime date) => date.Date.ToString(DayFormat, CultureInfo.InvariantCulture);

    /// <summary>The day of exactly "yyyy-MM-dd"; year 1 for anything else (callers treat a year below 2 as no day).</summary>
    internal static DateTime ParseDiaryDate(string? text) =>
        text != null && DateTime.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d.Date : DateTime.MinValue;

    internal static string? GetDateKey(Dto? dto)
    {
        if (dto == null) return null;
        if (!string.IsNullOrWhiteSpace(dto.diary_date))
        {
            var day = ParseDiaryDate(dto.diary_date);
            return day.Year >= 2 ? FormatDate(day) : dto.diary_date.Trim();
        }
        return dto.id > 0 ? dto.id.ToString(CultureInfo.InvariantCulture) : null;
    }

    static AiDiaryEntry? FindByDateKey(string? key) =>
        string.IsNullOrWhiteSpace(key) ? null : Cache.GetValueOrDefault(key);

    internal static string FirstNotEmpty(params string?[] texts)
    {
        foreach (var t in texts)
            if (!string.IsNullOrWhiteSpace(t)) return t;
        return "";
    }

    internal static string BuildPreview(string? content)
    {
        if (string.IsNullOrWhiteSpace(content)) return "";
        return content.Length > 20 ? content[..20] : content;
    }

    /// <summary>
    /// A new entry from a server record merged with the cached one of its key. A record whose day does not read
    /// is kept under its key (the trimmed date text, else its id) and dated today in China; without a key it is
    /// dropped.
    /// </summary>
    internal static AiDiaryEntry? FromDto(Dto? dto, AiDiaryEntry? previous)
    {
        if (dto == null) return null;
        var day = ParseDiaryDate(dto.diary_date);
        bool dated = day.Year >= 2;
        string? key = dated ? FormatDate(day) : GetDateKey(dto);
        if (string.IsNullOrWhiteSpace(key)) return null;
        var level = AiDiaryMoodFormatter.FromApiCode(dto.mood);
        string content = FirstNotEmpty(dto.content, previous?.content);
        string preview = FirstNotEmpty(dto.preview, previous?.preview, BuildPreview(content));
        return new AiDiaryEntry
        {
            id = key,
            serverId = dto.id,
            date = dated ? day : AiDiaryDateUtility.ChinaToday,
            characterId = dto.character_id,
            moodCode = FirstNotEmpty(dto.mood, AiDiaryMoodFormatter.ToApiCode(level)),
            moodLabel = FirstNotEmpty(dto.mood_label, AiDiaryMoodFormatter.GetDisplayName(level)),
            moodSource = dto.mood_source,
            preview = preview,
            content = content,
            contentFinal = FirstNotEmpty(content, preview),
            generatedAt = FirstNotEmpty(dto.generated_at, previous?.generatedAt),
            moodLevel = level,
            hasDiary = true,
            isExpanded = previous?.isExpanded ?? false,
            illustrationSprite = previous?.illustrationSprite,
            diaryType = previous?.diaryType ?? "single",
            visibility = previous?.visibility ?? "private",
            illustrationUrl = previous?.illustrationUrl,
            generationStatus = "success",
            isDetailLoaded = !string.IsNullOrWhiteSpace(dto.content) || (previous?.isDetailLoaded ?? false),
            isEdited = string.Equals(dto.mood_source, "user", StringComparison.OrdinalIgnoreCase),
        };
    }

    static AiDiaryEntry? Upsert(Dto? dto)
    {
        var key = GetDateKey(dto);
        if (string.IsNullOrWhiteSpace(key)) return null;
        var entry = FromDto(dto, FindByDateKey(key));
        if (entry != null) Cache[entry.id!] = entry;
        return entry;
    }

    static void ApplyEditedContent(AiDiaryEntry? entry, string? content)
    {
        if (entry == null) return;
        content ??= "";
        entry.content = content;
        entry.contentFinal = content;
        entry.preview = BuildPreview(content);
        entry.isDetailLoaded = true;
        entry.isEdited = true;
        entry.hasDiary = true;
    }
}
