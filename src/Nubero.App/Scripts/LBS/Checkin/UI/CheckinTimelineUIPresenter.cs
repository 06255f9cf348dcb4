/*
 * Drives a paged list in which each load is a coroutine that fetches one page and turns it into
 * headers and rows on the view. Opening, or flipping the debug flag, goes through Reload, which
 * stops a running load and clears all paging state before asking for the first page. Scrolling
 * goes through HandleLoadMore, which continues from the saved cursor. Both end in LoadPage, which
 * passes a success to Render and shows an error itself. The cursor, the last header's date and the
 * item flag live between pages, so they are reset together with the view's list.
 */
using System.Collections;
using System.Globalization;
using Nubero.UI;

/// <summary>
/// The footprint timeline's logic: every open reloads from the first page; further pages come when the list is
/// scrolled to its end; a day continued on the next page keeps its one header; a later page's failure only tips.
/// </summary>
public sealed class CheckinTimelineUIPresenter : UIPresenter
{
    public const int PageSize = 20;
    public const string EmptyMessage = "暂无足迹，到处逛逛吧～";

    CheckinTimelineUI view = null!;
    Coroutine? loadCoroutine;
    string? nextCursor, lastRenderedDate;
    bool hasMore, loading, hasAnyItem, forceEmptyState;

    /// <summary>The clock the day labels read (the app's one clock); tests may pin it here.</summary>
    public static Func<DateTime> UtcNow
    {
        get => DeviceClock.UtcNow;
        set => DeviceClock.UtcNow = value;
    }

    public bool HasMore => hasMore;
    public bool IsLoading => loading;

    public override void OnInitialize()
    {
        view = (CheckinTimelineUI)View;
        view.CloseClicked += HandleClose;
        view.LoadMoreRequested += HandleLoadMore;
        view.EmptyStateDebugToggled += HandleEmptyStateDebugToggled;
    }

    public override void OnOpen(IUIArgs args)
    {
        view.SetEmptyStateDebugEnabled(forceEmptyState);
        Reload();
    }

    public override void OnClose() => StopLoading();

    public override void Dispose()
    {
        StopLoading();
        view.CloseClicked -= HandleClose;
        view.LoadMoreRequested -= HandleLoadMore;
        view.EmptyStateDebugToggled -= HandleEmptyStateDebugToggled;
    }

    public void Reload()
    {
        // Stopping comes first: a load still waiting would otherwise resume later and append its
        // page to the freshly cleared list.
        StopLoading();
        view.ClearList();
        nextCursor = null;
        lastRenderedDate = null;
        hasMore = false;
        hasAnyItem = false;
        if (forceEmptyState)
        {
            view.SetState(EmptyMessage);
            return;
        }
        view.SetState("加载中...");
        loadCoroutine = view.Run(LoadPage(null));
    }

    IEnumerator LoadPage(string? cursor)
    {
        loading = true;
        TimelineData? data = null;
        CheckinError? error = null;
        // The callbacks fill the two locals before the code below reads them. If neither was
        // filled, Render gets null and treats it as the end of the list.
        yield return CheckinApiClient.GetTimeline(PageSize, cursor, d => data = d, e => error = e);
        loadCoroutine = null;
        loading = false;
        // The view blocks further requests once it has raised one, so the guard is released after
        // success and failure alike.
        view.ResetLoadMoreGuard();
        if (error == null)
        {
            Render(data);
            yield break;
        }
        // A failure leaves nextCursor and hasMore untouched, so the same page can be requested
        // again.
        if (hasAnyItem) TipsManager.Show(error.UserMessage);
        else view.SetState(error.UserMessage);
    }

    void Render(TimelineData? data)
    {
        if (data == null)
        {
            nextCursor = null;
            hasMore = false;
            if (!hasAnyItem) view.SetState(EmptyMessage);
            return;
        }
        // Both are stored before the check for empty days, so a page without days still moves the
        // cursor on.
        hasMore = data.has_more;
        nextCursor = data.next_cursor;
        if (data.days == null || data.days.Count == 0)
        {
            if (!hasAnyItem) view.SetState(EmptyMessage);
            return;
        }
        foreach (var day in data.days)
        {
            if (day?.items == null || day.items.Count == 0) continue;
            if (!string.Equals(day.date, lastRenderedDate, StringComparison.Ordinal))
            {
                view.AppendDateHeader(FormatDateLabel(day.date));
                lastRenderedDate = day.date;
            }
            foreach (var item in day.items)
            {
                if (item == null) continue;
                view.AppendItem(item);
                hasAnyItem = true;
            }
        }
        view.SetState(hasAnyItem ? "" : EmptyMessage);
    }

    /// <summary>"今天", "昨天" or "M月d日" for a "yyyy-MM-dd" day of the server's UTC+8 calendar; any other text as it is.</summary>
    public static string FormatDateLabel(string? date) => FormatDateLabel(date, UtcNow());

    public static string FormatDateLabel(string? date, DateTime utcNow)
    {
        if (!DateTime.TryParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return date ?? "";
        // 17:30 UTC on the 1st becomes 01:30 on the 2nd, so the 2nd is today and the 1st reads
        // "昨天".
        var today = utcNow.AddHours(8).Date;
        if (day == today) return "今天";
        if (day == today.AddDays(-1)) return "昨天";
        return day.ToString("M月d日", CultureInfo.InvariantCulture);
    }

    void HandleLoadMore()
    {
        // A page that claims more but gives no cursor counts as the end, since a null cursor would
        // fetch the first page again.
        if (loading || !hasMore || string.IsNullOrEmpty(nextCursor))
        {
            view.ResetLoadMoreGuard();
            return;
        }
        loadCoroutine = view.Run(LoadPage(nextCursor));
    }

    void HandleClose() => UIService.GoBack();

    void HandleEmptyStateDebugToggled()
    {
        forceEmptyState = !forceEmptyState;
        view.SetEmptyStateDebugEnabled(forceEmptyState);
        Reload();
    }

    void StopLoading()
    {
        view.StopRun(loadCoroutine);
        loadCoroutine = null;
        // The stopped coroutine never reaches its own reset, so the flag is cleared here; left
        // set, it would block HandleLoadMore.
        loading = false;
    }
}
