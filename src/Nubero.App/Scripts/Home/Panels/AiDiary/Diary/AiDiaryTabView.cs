/*
 * Draws the diary tab for the presenter it creates in Initialize, and passes taps on as events.
 * The day strip is a fixed number of reused cells over a moving window of days: choosing a day
 * outside the window, or scrolling close to an end, moves the window, gives the cells new dates
 * and corrects the scroll position. Cards are not reused; SetEntries destroys them and clones the
 * template again. Activate initializes when needed, and Release undoes it, after which the view
 * can be initialized anew. Deep and PathFind are the name lookups, which the share poster uses as
 * well.
 */
using Nubero.Engine.UI;
using System.Globalization;

/// <summary>
/// The AI diary tab: a header with the month and the selected day, the date picker, history and share buttons,
/// a horizontally scrolling strip of days that never reaches past today and shifts by whole days at its ends,
/// and the week's cards (or an empty-state text). It holds no diary data: its presenter decides, it draws and
/// turns taps into events.
/// </summary>
public class AiDiaryTabView : MonoBehaviour
{
    const string Tag = "[AiDiaryTab]";

    public Button? datePickerButton, historyButton, shareButton;
    public RichText? monthTitleText, selectedDateText;
    public Button?[]? weekButtons;
    public ScrollRect? weekDateScrollRect;
    public RectTransform? listContent;
    public AiDiaryListItemView? itemTemplate;
    public GameObject? emptyStateRoot;
    public RichText? emptyStateText;
    public AiDiaryMoodIconEntry[]? moodIcons;

    public int dateStripCellCount = 21;
    public int dateStripEdgeShiftDays = 7;
    public float dateStripLoadThreshold = 0.2f;

    readonly List<AiDiaryListItemView> spawnedItems = new();
    readonly List<WeekDateCell> weekDateCells = new();
    Func<DateTime, bool>? hasDiaryForDate;
    /// <summary>
    /// Start and end are both part of the window, so the end is the start plus the cell count minus
    /// one.
    /// </summary>
    DateTime dateStripStart, dateStripEnd, lastDisplayedDate;
    /// <summary>
    /// Stand until EnsureWeekDateScroll measures the first day button.
    /// </summary>
    float dateCellWidth = 100f, dateCellHeight = 160f;
    /// <summary>
    /// An end of the strip may shift the window only after the scroll position has been outside
    /// that end's zone. Without these flags, the scroll changes caused by a shift could set off the
    /// next one.
    /// </summary>
    bool dateStripWasAwayFromOldest, dateStripWasAwayFromNewest;
    /// <summary>
    /// Set while the cells and the content are being resized, since that can raise scroll events
    /// that do not come from the user.
    /// </summary>
    bool rebuildingDateStrip;
    AiDiaryTabPresenter? presenter;
    bool initialized;
    /// <summary>
    /// True from the start, so destroying a view that was never initialized releases nothing.
    /// </summary>
    bool released = true;
    string emptyMessage = AiDiaryTabPresenter.EmptyText;

    public event Action? DatePickerClicked;
    public event Action? HistoryClicked;
    public event Action? ShareClicked;
    public event Action<DateTime>? WeekDateClicked;
    public event Action<string>? DiaryItemClicked;
    public event Action<string>? MoodClicked;
    public event Action<string>? DiaryShareClicked;
    public event Action<string>? ToggleClicked;
    public event Action<string>? EditRequested;
    public event Action<string, string>? DiaryEditConfirmed;
    public event Action<string>? DiaryEditCanceled;
    public event Action<string, string>? DiaryEditContentChanged;

    public AiDiaryTabPresenter? Presenter => presenter;
    public IReadOnlyList<AiDiaryListItemView> SpawnedItems => spawnedItems;
    public IReadOnlyList<WeekDateCell> WeekDateCells => weekDateCells;
    public DateTime DateStripStart => dateStripStart;
    public DateTime DateStripEnd => dateStripEnd;
    /// <summary>
    /// A setting below 9 counts as 9. The window, the cell loop and the shift limit all use this
    /// value and so agree on the size.
    /// </summary>
    int CellCount => Math.Max(9, dateStripCellCount);

    public void Initialize()
    {
        if (initialized) return;
        released = false;
        AutoWire();
        // The template is a node in the hierarchy itself, so it is hidden here and its clones are
        // switched on one by one in SetEntries.
        if (itemTemplate != null) itemTemplate.gameObject.SetActive(false);
        presenter = new AiDiaryTabPresenter(this);
        BindButtons();
        initialized = true;
    }

    public void Activate(DateTime? initialDate, bool resetDate)
    {
        Initialize();
        presenter?.Activate(initialDate, resetDate);
    }

    public void Deactivate() => presenter?.Deactivate();

    public void Release()
    {
        if (released) return;
        // The presenter goes first, so its tasks are stopped before the list they draw into is
        // cleared.
        presenter?.Dispose();
        presenter = null;
        UnbindButtons();
        ClearList();
        initialized = false;
        released = true;
    }

    protected override void OnDestroy() => Release();

    void AutoWire()
    {
        var t = transform;
        datePickerButton ??= Deep(t, "DatePickerButton")?.GetComponent<Button>();
        historyButton ??= Deep(t, "HistoryButton")?.GetComponent<Button>();
        shareButton ??= Deep(t, "ShareButton")?.GetComponent<Button>();
        monthTitleText ??= Deep(t, "MonthTitleText")?.GetComponent<RichText>();
        selectedDateText ??= Deep(t, "SelectedDateText")?.GetComponent<RichText>();
        if (weekButtons == null || weekButtons.Length == 0)
        {
            // Looks for the buttons numbered 0 to 6 and leaves null where one is missing. The
            // first one matters most, as it gives the cell size and serves as the model for
            // further cells.
            weekButtons = new Button?[7];
            for (int i = 0; i < 7; i++) weekButtons[i] = Deep(t, "WeekDayButton_" + i)?.GetComponent<Button>();
        }
        // The full path is tried first, because a search by name alone would take the first node
        // called Content anywhere below this one.
        listContent ??= (PathFind(t, "DiaryScrollView/Viewport/Content") ?? Deep(t, "Content")) as RectTransform;
        // Passing true includes inactive nodes, so the template is found even when it is already
        // hidden.
        itemTemplate ??= GetComponentInChildren<AiDiaryListItemView>(true);
        emptyStateRoot ??= Deep(t, "EmptyState")?.gameObject;
        emptyStateText ??= Deep(t, "EmptyStateText")?.GetComponent<RichText>();
    }

    void BindButtons()
    {
        AutoWire();
        // Removing before adding keeps a single listener however often this runs.
        if (datePickerButton != null) { datePickerButton.onClick.RemoveListener(RaiseDatePicker); datePickerButton.onClick.AddListener(RaiseDatePicker); }
        if (historyButton != null) { historyButton.onClick.RemoveListener(RaiseHistory); historyButton.onClick.AddListener(RaiseHistory); }
        if (shareButton != null) { shareButton.onClick.RemoveListener(RaiseShare); shareButton.onClick.AddListener(RaiseShare); }
    }

    void UnbindButtons()
    {
        datePickerButton?.onClick.RemoveListener(RaiseDatePicker);
        historyButton?.onClick.RemoveListener(RaiseHistory);
        shareButton?.onClick.RemoveListener(RaiseShare);
        if (weekButtons != null)
            foreach (var b in weekButtons) b?.onClick.RemoveAllListeners();
        weekDateScrollRect?.onValueChanged.RemoveListener(HandleWeekDateScrollPositionChanged);
    }

    void RaiseDatePicker() => DatePickerClicked?.Invoke();
    void RaiseHistory() => HistoryClicked?.Invoke();
    void RaiseShare() => ShareClicked?.Invoke();

    public void SetHeader(DateTime selectedDate)
    {
        if (monthTitleText != null) monthTitleText.text = selectedDate.Year + "年" + selectedDate.Month + "月";
        if (selectedDateText != null) selectedDateText.text = selectedDate.Month + "月" + selectedDate.Day + "日 " + FormatWeekday(selectedDate.DayOfWeek);
    }

    public static string FormatWeekday(DayOfWeek day) => AiDiaryListItemView.FormatWeekday(day);

    public void SetWeek(DateTime selectedDate, Func<DateTime, bool>? hasDiary)
    {
        var day = selectedDate.Date;
        // Redrawing the same day, as after a detail load, must not scroll, or the strip would jump
        // back while the user is looking at other days.
        bool changed = lastDisplayedDate == default || lastDisplayedDate != day;
        lastDisplayedDate = day;
        // Kept because an edge shift binds the cells again without a call from the presenter.
        hasDiaryForDate = hasDiary;
        EnsureWeekDateScroll(day);
        if (changed)
        {
            // Inside the window a scroll is enough. With the 1st to the 21st on the strip, the 5th
            // only scrolls, while the 25th moves the window first.
            if (day < dateStripStart || day > dateStripEnd)
            {
                SetDateStripWindowAround(day);
                RebuildDateStrip();
            }
            BindDateStripCells(day, hasDiary);
            ScrollToDate(day);
        }
        else BindDateStripCells(day, hasDiary);
    }

    /// <summary>
    /// Sets the strip up once: later calls leave at the cell count test. If a part of the scroll
    /// hierarchy is missing, it logs an error and creates no cells.
    /// </summary>
    void EnsureWeekDateScroll(DateTime selectedDate)
    {
        weekDateScrollRect ??= Deep(transform, "WeekDateScrollView")?.GetComponent<ScrollRect>();
        var first = weekButtons is { Length: > 0 } ? weekButtons[0] : null;
        if (weekDateScrollRect == null || weekDateScrollRect.viewport == null || weekDateScrollRect.content == null || first == null)
        {
            Debug.LogError(Tag + " 日期条的滚动视图层级不完整（需要 ScrollRect、Viewport、Content 和第一个日期按钮）");
            return;
        }
        if (weekDateCells.Count > 0) return;
        if (first.transform is not RectTransform firstRect) return;
        // Measured before the button is resized as a cell. At least 1 is used, so a button that
        // has no size yet does not give cells of zero width.
        dateCellWidth = Math.Max(1f, firstRect.rect.width);
        dateCellHeight = Math.Max(1f, firstRect.rect.height);
        var s = weekDateScrollRect;
        s.horizontal = true;
        s.vertical = false;
        s.movementType = ScrollRect.MovementType.Clamped;
        s.inertia = true;
        s.decelerationRate = 0.135f;
        s.scrollSensitivity = 18f;
        s.onValueChanged.RemoveListener(HandleWeekDateScrollPositionChanged);
        // The old listener is removed first, so one scroll change is handled once.
        s.onValueChanged.AddListener(HandleWeekDateScrollPositionChanged);
        SetDateStripWindowAround(selectedDate);
        RebuildDateStrip();
    }

    /// <summary>
    /// Centres the window on the day, but moves it back if it would pass today. With 21 cells and
    /// today the 30th, the 15th gives the 5th to the 25th; the 28th would start on the 18th, so it
    /// starts on the 10th and ends on the 30th.
    /// </summary>
    void SetDateStripWindowAround(DateTime selectedDate)
    {
        int n = CellCount;
        var today = AiDiaryDateUtility.ChinaToday;
        dateStripStart = selectedDate.Date.AddDays(-(n / 2));
        if (dateStripStart > today.AddDays(-(n - 1))) dateStripStart = today.AddDays(-(n - 1));
        dateStripEnd = dateStripStart.AddDays(n - 1);
    }

    /// <summary>
    /// Brings the cell count, positions and dates in line with the window. It writes neither texts
    /// nor listeners, so BindDateStripCells has to follow.
    /// </summary>
    void RebuildDateStrip()
    {
        var content = weekDateScrollRect?.content;
        if (weekDateScrollRect == null || content == null || weekButtons == null) return;
        // Keeps the scroll handler quiet during the rebuild. The finally block resets it even
        // after an exception; otherwise the strip would ignore scrolling from then on.
        rebuildingDateStrip = true;
        try
        {
            int n = CellCount;
            // Goes from the end so that removing a cell does not move those still to be checked.
            // Only cloned buttons are destroyed; those listed in weekButtons are kept.
            for (int i = weekDateCells.Count - 1; i >= n; i--)
            {
                if (i >= weekButtons.Length && weekDateCells[i].Button != null) Destroy(weekDateCells[i].Button!.gameObject);
                weekDateCells.RemoveAt(i);
            }
            for (int i = 0; i < n; i++)
            {
                WeekDateCell cell;
                if (i < weekDateCells.Count) cell = weekDateCells[i];
                else
                {
                    // The existing buttons are used first and the rest are clones of the first.
                    // Seven buttons and 21 cells make 14 clones.
                    var button = i < weekButtons.Length ? weekButtons[i]! : Instantiate(weekButtons[0]!.gameObject, content, false).GetComponent<Button>()!;
                    cell = NewCell(button);
                    weekDateCells.Add(cell);
                }
                var rt = (RectTransform)cell.Button!.transform;
                rt.SetParent(content, false);
                rt.gameObject.name = "WeekDayButton_" + i;
                rt.anchorMin = new Vector2(0f, 1f);
                rt.anchorMax = new Vector2(0f, 1f);
                rt.pivot = new Vector2(0.5f, 1f);
                // The pivot is in the middle of the cell, hence the half. With a width of 100,
                // cell 0 sits at 50 and cell 3 at 350.
                rt.anchoredPosition = new Vector2(dateCellWidth * (i + 0.5f), 0f);
                rt.sizeDelta = new Vector2(dateCellWidth, dateCellHeight);
                cell.Date = dateStripStart.AddDays(i);
            }
            content.sizeDelta = new Vector2(dateCellWidth * n, dateCellHeight);
            // Brings the layout up to date now, because the callers read the content width right
            // after this to work out a scroll position.
            Canvas.ForceUpdateCanvases();
        }
        finally { rebuildingDateStrip = false; }
    }

    static WeekDateCell NewCell(Button button)
    {
        var t = button.transform;
        return new WeekDateCell
        {
            Button = button,
            WeekdayText = Deep(t, "WeekdayText")?.GetComponent<RichText>(),
            DayNumberText = Deep(t, "DayNumberText")?.GetComponent<RichText>(),
            SelectedHighlight = Deep(t, "SelectedHighlight")?.GetComponent<Image>(),
            DiaryMarker = Deep(t, "DiaryMarker")?.GetComponent<Image>(),
        };
    }

    static Color Rgba(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    void BindDateStripCells(DateTime selectedDate, Func<DateTime, bool>? hasDiary)
    {
        var today = AiDiaryDateUtility.ChinaToday;
        foreach (var cell in weekDateCells)
        {
            var day = cell.Date;
            bool selected = day == selectedDate.Date;
            bool open = day <= today;
            // Days after today are not looked up and carry no marker. They are also drawn paler
            // and cannot be tapped.
            bool marked = hasDiary != null && open && hasDiary(day);
            if (cell.WeekdayText != null)
            {
                cell.WeekdayText.text = FormatWeekday(day.DayOfWeek);
                cell.WeekdayText.color = !open ? Rgba(182, 151, 116, 110) : selected ? Rgba(147, 103, 55, 255) : Rgba(182, 151, 116, 255);
            }
            if (cell.DayNumberText != null)
            {
                cell.DayNumberText.text = day.Day.ToString(CultureInfo.InvariantCulture);
                cell.DayNumberText.color = !open ? Rgba(121, 88, 57, 110) : selected ? Rgba(104, 69, 40, 255) : Rgba(121, 88, 57, 255);
            }
            cell.SelectedHighlight?.gameObject.SetActive(selected);
            cell.DiaryMarker?.gameObject.SetActive(marked);
            if (cell.Button == null) continue;
            cell.Button.interactable = open;
            // Cells are reused for other dates, so the listener of the last bind has to go, or one
            // tap would report the old day as well as the new.
            cell.Button.onClick.RemoveAllListeners();
            // The listener holds the day of this bind and not the cell, whose Date changes when
            // the window moves.
            var bound = day;
            cell.Button.onClick.AddListener(() => WeekDateClicked?.Invoke(bound));
        }
    }

    /// <summary>
    /// Part of the scroll range, from 0 to 1, that counts as close to an end. The limit of 0.4
    /// keeps the two zones apart: 0 to 0.4 and 0.6 to 1.
    /// </summary>
    float Threshold => Math.Clamp(dateStripLoadThreshold, 0.05f, 0.4f);

    int ShiftDays
    {
        get
        {
            int half = Math.Max(1, CellCount / 2);
            // At least one day, so a shift always moves, and at most half the cells, so part of
            // the old window stays on the strip. With 21 cells the limit is 10.
            return Math.Clamp(dateStripEdgeShiftDays, 1, half);
        }
    }

    void ScrollToDate(DateTime date)
    {
        if (weekDateScrollRect == null || weekDateCells.Count == 0) return;
        // A day outside the window goes to the nearest end cell.
        int index = Math.Clamp((int)(date.Date - dateStripStart).TotalDays, 0, weekDateCells.Count - 1);
        float v = ViewportWidth(), c = ContentWidth(), s = Math.Max(0f, c - v);
        // Puts the middle of the cell in the middle of the viewport, as a share of the scrollable
        // width. With 21 cells of 100 and a viewport of 700, 1400 can be scrolled: cell 10 gives
        // (1050 - 350) / 1400 = 0.5, and cell 20 gives 1.21, cut to 1. If everything fits, the
        // position is 0.
        float p = s <= 0f ? 0f : Math.Clamp(((index + 0.5f) * dateCellWidth - v * 0.5f) / s, 0f, 1f);
        SetPosition(p);
        // Set after the move, to describe where the strip landed. A strip that lands inside an
        // end's zone does not shift there until the user has scrolled out of it.
        dateStripWasAwayFromOldest = p > Threshold;
        dateStripWasAwayFromNewest = p < 1f - Threshold;
    }

    float ViewportWidth() => weekDateScrollRect?.viewport != null ? weekDateScrollRect.viewport.rect.width : 0f;
    float ContentWidth() => weekDateScrollRect?.content != null ? weekDateScrollRect.content.rect.width : 0f;

    void SetPosition(float p)
    {
        if (weekDateScrollRect == null) return;
        weekDateScrollRect.horizontalNormalizedPosition = p;
    }

    /// <summary>
    /// Makes the strip seem endless towards the past and lets it end at today. Close to an end it
    /// moves the window, binds the cells again, and sets the scroll position so that the same days
    /// stay in view.
    /// </summary>
    void HandleWeekDateScrollPositionChanged(Vector2 position)
    {
        if (rebuildingDateStrip || weekDateScrollRect?.content == null) return;
        float x = position.X, t = Threshold;
        int d = ShiftDays;
        // Leaving an end's zone arms that end for the next approach.
        if (x > t) dateStripWasAwayFromOldest = true;
        if (x < 1f - t) dateStripWasAwayFromNewest = true;
        var today = AiDiaryDateUtility.ChinaToday;
        if (x <= t && dateStripWasAwayFromOldest)
        {
            // Disarmed before the rebuild and the new position, both of which can raise this
            // handler again. The past has no limit, so this branch, unlike the next one, tests no
            // date.
            dateStripWasAwayFromOldest = false;
            // Read before the rebuild, while it still describes the old window. It becomes
            // negative as the strip scrolls towards newer days, so its opposite is the distance
            // scrolled.
            float a = weekDateScrollRect.content.anchoredPosition.X;
            dateStripStart = dateStripStart.AddDays(-d);
            dateStripEnd = dateStripEnd.AddDays(-d);
            RebuildDateStrip();
            BindDateStripCells(lastDisplayedDate, hasDiaryForDate);
            // The known days now sit further right by the shift, so the distance grows by as much.
            // With cells of 100, a shift of 7 and 1400 scrollable, a distance of 200 becomes 900
            // and the position 0.64.
            SetPosition(Math.Clamp((Math.Max(-a, 0f) + dateCellWidth * d) / Math.Max(ContentWidth() - ViewportWidth(), 1f), 0f, 1f));
        }
        else if (x >= 1f - t && dateStripWasAwayFromNewest && dateStripEnd < today)
        {
            dateStripWasAwayFromNewest = false;
            float a = weekDateScrollRect.content.anchoredPosition.X;
            // Never goes past today: with a shift of 7 and an end three days before today, the
            // window moves by 3 and ends on today.
            int shift = Math.Min(d, (int)(today - dateStripEnd).TotalDays);
            dateStripStart = dateStripStart.AddDays(shift);
            dateStripEnd = dateStripEnd.AddDays(shift);
            RebuildDateStrip();
            BindDateStripCells(lastDisplayedDate, hasDiaryForDate);
            // The reverse of the other branch: the days moved left, so the distance shrinks. From
            // 1400, a shift of 3 cells of 100 gives 1100, which is 0.79 of 1400.
            SetPosition(Math.Clamp((Math.Max(-a, 0f) - dateCellWidth * shift) / Math.Max(ContentWidth() - ViewportWidth(), 1f), 0f, 1f));
        }
    }

    /// <summary>
    /// Replaces the whole list. Null and an empty list both show the empty state with the last
    /// message set; entries without a template or a list node produce no cards.
    /// </summary>
    public void SetEntries(IReadOnlyList<AiDiaryEntry>? entries)
    {
        ClearList();
        bool present = entries is { Count: > 0 };
        if (emptyStateRoot != null) emptyStateRoot.SetActive(!present);
        if (emptyStateText != null) emptyStateText.text = emptyMessage;
        if (present && itemTemplate != null && listContent != null)
        {
            foreach (var entry in entries!)
            {
                var card = Instantiate(itemTemplate.gameObject, listContent, false).GetComponent<AiDiaryListItemView>()!;
                // The clone copies the template's hidden state, so it has to be switched on.
                card.gameObject.SetActive(true);
                Subscribe(card);
                card.Bind(entry);
                spawnedItems.Add(card);
            }
        }
        RefreshListLayout();
    }

    /// <summary>
    /// Must list the same events as Unsubscribe. The handlers are named methods and not lambdas,
    /// because only then can they be removed again.
    /// </summary>
    void Subscribe(AiDiaryListItemView card)
    {
        card.Clicked += ForwardClicked;
        card.MoodClicked += ForwardMood;
        card.ShareClicked += ForwardShare;
        card.ToggleClicked += ForwardToggle;
        card.EditRequested += ForwardEditRequested;
        card.EditConfirmed += ForwardEditConfirmed;
        card.EditCanceled += ForwardEditCanceled;
        card.EditContentChanged += ForwardEditChanged;
    }

    void Unsubscribe(AiDiaryListItemView card)
    {
        card.Clicked -= ForwardClicked;
        card.MoodClicked -= ForwardMood;
        card.ShareClicked -= ForwardShare;
        card.ToggleClicked -= ForwardToggle;
        card.EditRequested -= ForwardEditRequested;
        card.EditConfirmed -= ForwardEditConfirmed;
        card.EditCanceled -= ForwardEditCanceled;
        card.EditContentChanged -= ForwardEditChanged;
    }

    void ForwardClicked(string id) => DiaryItemClicked?.Invoke(id);
    void ForwardMood(string id) => MoodClicked?.Invoke(id);
    void ForwardShare(string id) => DiaryShareClicked?.Invoke(id);
    void ForwardToggle(string id) => ToggleClicked?.Invoke(id);
    void ForwardEditRequested(string id) => EditRequested?.Invoke(id);
    void ForwardEditConfirmed(string id, string text) => DiaryEditConfirmed?.Invoke(id, text);
    void ForwardEditCanceled(string id) => DiaryEditCanceled?.Invoke(id);
    void ForwardEditChanged(string id, string text) => DiaryEditContentChanged?.Invoke(id, text);

    void ClearList()
    {
        foreach (var card in spawnedItems)
        {
            // A card that was already destroyed elsewhere is skipped, as there is nothing left to
            // unsubscribe.
            if (card == null) continue;
            // Done before Destroy, so that a card on its way out cannot send a last event to the
            // presenter.
            Unsubscribe(card);
            Destroy(card.gameObject);
        }
        spawnedItems.Clear();
    }

    /// <summary>
    /// Needed after cards were added or changed height. The list is laid out before its parent,
    /// which contains it; the immediate pass gives correct sizes now and the mark asks for a
    /// further regular pass.
    /// </summary>
    void RefreshListLayout()
    {
        if (listContent == null) return;
        Canvas.ForceUpdateCanvases();
        LayoutRebuilder.ForceRebuildLayoutImmediate(listContent);
        LayoutRebuilder.MarkLayoutForRebuild(listContent);
        if (listContent.parent is RectTransform parent)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }

    /// <summary>
    /// Updates one card in place, found by its exact id. An entry that has no card on show changes
    /// nothing.
    /// </summary>
    public void RefreshEntry(AiDiaryEntry? entry)
    {
        if (entry == null) return;
        var card = spawnedItems.FirstOrDefault(c => c != null && string.Equals(c.EntryId, entry.id, StringComparison.Ordinal));
        if (card == null) return;
        card.Bind(entry);
        card.RefreshLayout();
        RefreshListLayout();
    }

    public void SetEmptyStateMessage(string? message)
    {
        // Kept as well as shown, since SetEntries writes it again on each draw. A blank message
        // becomes the standard empty text.
        emptyMessage = string.IsNullOrWhiteSpace(message) ? AiDiaryTabPresenter.EmptyText : message;
        if (emptyStateText != null) emptyStateText.text = emptyMessage;
    }

    /// <summary>
    /// Gives null when there is no written diary or no icon list. A diary without a mood gets the
    /// Calm icon, as on the share poster.
    /// </summary>
    public Sprite? GetMoodIcon(AiDiaryEntry? entry)
    {
        if (entry == null || !entry.hasDiary || moodIcons == null) return null;
        var mood = entry.moodLevel == AiDiaryMoodLevel.None ? AiDiaryMoodLevel.Calm : entry.moodLevel;
        return AiDiaryMoodIconEntry.Find(moodIcons, mood);
    }

    /// <summary>The node itself, then its descendants depth first; names compared ignoring case.</summary>
    internal static Transform? Deep(Transform? root, params string[] names)
    {
        if (root == null) return null;
        // Each node is tested against all the names before the search goes deeper, so the position
        // in the tree decides and not the order of the names. A node matching the second name is
        // returned if it comes before one matching the first.
        foreach (var n in names)
            if (string.Equals(root.name, n, StringComparison.OrdinalIgnoreCase)) return root;
        for (int i = 0; i < root.childCount; i++)
        {
            var hit = Deep(root.GetChild(i), names);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Direct children one segment at a time, ignoring case; the first segment may name the start node.</summary>
    internal static Transform? PathFind(Transform? start, string path)
    {
        if (start == null) return null;
        var parts = path.Split('/');
        int i = 0;
        // Lets the same path work from the node above the first segment and from that node itself.
        // A path that holds only the start node's name returns the start node.
        if (parts.Length > 0 && string.Equals(start.name, parts[0], StringComparison.OrdinalIgnoreCase)) i = 1;
        var node = start;
        for (; i < parts.Length; i++)
        {
            Transform? next = null;
            // Takes the first child with a matching name and does not come back to try a second
            // one, so among siblings of the same name only the first is searched. One missing
            // segment makes the whole result null.
            for (int c = 0; c < node.childCount; c++)
                if (string.Equals(node.GetChild(c).name, parts[i], StringComparison.OrdinalIgnoreCase)) { next = node.GetChild(c); break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }
}
